/*
 * Runs the game launcher with unhandled exceptions on this and other threads reported and turned
 * into exit status 1.
 */
namespace Lanternfall;

public static class Program
{
    public static int Main(string[] args)
    {
        UnhandledFault.HandleOtherThreads(Console.Error);
        return UnhandledFault.Guard(() => GameLauncher.Run(args, Console.Error), Console.Error);
    }
}
