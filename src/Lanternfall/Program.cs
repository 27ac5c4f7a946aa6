namespace Lanternfall;

public static class Program
{
    public static int Main(string[] args) =>
        CommandLine.PeekWindowRun(args, out int width, out int height)
            ? GameLauncher.RunWindowFirst(args, width, height)
            : CommandLine.Build(GameLauncher.Run).Parse(args).Invoke();
}
