namespace Kettlebay;

public static class GameTemplate
{
    public const string Name = "Game Template";
    public const string Version = "1.2.1";
}
