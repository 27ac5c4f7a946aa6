using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Zelkova;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>
/// The real start scene booted headless to its first level, with the screens reached the way the gameplay
/// reaches them and buttons pressed by pointer at their centres.
/// </summary>
public sealed class ShellRun : IDisposable
{
    public GameRun Run { get; }

    ShellRun(GameRun aRun) => Run = aRun;

    /// <summary>
    /// Boots (on <paramref name="aDataDir"/>, a fresh one without) with a save record changed by <paramref name="aSave"/>
    /// and runs until the first level is in.
    /// </summary>
    public static ShellRun Boot(Action<SaveBox> aSave = null, string aDataDir = null)
    {
        var run = GameRun.Boot(dataDir: aDataDir);
        run.World.MakeCurrent();
        var shell = new ShellRun(run);
        if (aSave != null) shell.Write(aSave);
        shell.RunUntil(() => run.Find<LevelManager>().IsLevelLoaded, 600);
        return shell;
    }

    public Menu Menu => ZelEngine.Get<Menu>();
    public T Get<T>() where T : class => Menu.GetController<T>();
    public LevelManager Levels => Run.Find<LevelManager>();
    public SaveBox Save => SaveBoxLoader.Load();

    /// <summary>Changes the stored save record, as an earlier run would have left it.</summary>
    public void Write(Action<SaveBox> aChange)
    {
        Run.World.MakeCurrent();
        var box = SaveBoxLoader.Load();
        aChange(box);
        SaveBoxLoader.Write(box);
    }

    public void Seconds(double aSeconds) => Run.RunSeconds(aSeconds);

    public void RunUntil(Func<bool> aDone, int aMaxFrames)
    {
        for (int i = 0; i < aMaxFrames && !aDone(); i++) Run.RunFrames(1);
        Assert.True(aDone(), "not reached within " + aMaxFrames + " frames");
    }

    /// <summary>Presses and releases the pointer at the centre of <paramref name="aWidget"/>, then runs a few frames.</summary>
    public void Tap(UIWidget aWidget) => Tap(aWidget.RectInRoot());

    public void Tap(Vector4 aRect)
    {
        var root = Run.Find<Kettlebay.Game>().UiRoot;
        var px = root.UiToScreen(new Vector2((aRect.X + aRect.Z) / 2f, (aRect.Y + aRect.W) / 2f));
        float x = px.X / Run.World.Screen.Width, y = px.Y / Run.World.Screen.Height;
        Run.RunFrames(4, new InputScript(new[]
        {
            new InputScript.Event(null, 0, "down", x, y, Key.None, null, null),
            new InputScript.Event(null, 2, "up", x, y, Key.None, null, null),
        }));
    }

    /// <summary>
    /// The player's first tap on the level; a level without a start of its own (or one already running) gets
    /// what the first tap does to the screens.
    /// </summary>
    public void StartLevel()
    {
        Tap(new Vector4(-20, -420, 20, -380));
        if (!Get<InGameController>().IsShowing) ShowHudAsOnTheFirstTap();
    }

    /// <summary>What the gameplay does to the screens on the first tap of a level: the lobby goes, the HUD comes.</summary>
    public void ShowHudAsOnTheFirstTap()
    {
        Get<LobbyController>().Hide();
        Get<InGameController>().Show();
    }

    public void Dispose() => Run.Dispose();
}
