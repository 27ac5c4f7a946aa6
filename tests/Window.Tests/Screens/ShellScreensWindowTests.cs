/*
 * Photographs the game's own screens and checks that their panels and captions are visible, nested
 * and legible. The test starts one child for each entry of Shots; there Case looks the entry up
 * and Shoot prepares a session, writes the wanted level to the save and runs the window. During
 * the run ShotDriver waits for the level, opens the screen, lets it settle and then ends the run
 * by lowering the frame limit. Afterwards Case asks the entry's Look for the widgets and measures
 * the picture where they lie.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;
using Xunit.Abstractions;
using Zelkova;

namespace Lanternfall.Window.Tests.Screens;

/// <summary>
/// The real start scene in a window: the lobby, the HUD, the debriefing with its roller and game over, each
/// reached as the level reaches it and photographed once its tweens have settled.
/// </summary>
public class ShellScreensWindowTests
{
    readonly ITestOutputHelper _output;

    public ShellScreensWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>Once the level is in and the lobby has shown, opens a screen and ends the run a while later.</summary>
    sealed class ShotDriver : Behaviour
    {
        /// <summary>
        /// May be null, as for the lobby, which is already on screen once the level has loaded.
        /// </summary>
        public Action<Menu> Open;
        public float Settle;
        /// <summary>
        /// Must be the very object the host reads, because writing Frames to it is how the driver
        /// stops the run.
        /// </summary>
        public WindowOptions Options;
        /// <summary>
        /// Seconds counted only in frames where a level is loaded, so a slow load does not eat into
        /// the waiting time.
        /// </summary>
        float _loadedFor;
        bool _opened;

        protected override void OnFrame()
        {
            var levels = SceneObject.FindFirst<LevelManager>();
            if (levels == null || !levels.IsLevelLoaded) return;
            _loadedFor += Time.DeltaTime;
            // The lobby gets 1.2 seconds to appear, and the flag makes sure the screen is opened
            // only once.
            if (!_opened && _loadedFor >= 1.2f)
            {
                _opened = true;
                Open?.Invoke(ZelEngine.Get<Menu>());
            }
            // Lowers the limit to the current frame, so the run ends and its last frame becomes
            // the screenshot. For the game over shot that is 1.2 + 2.8 = 4 seconds after the level
            // loaded.
            if (_opened && _loadedFor >= 1.2f + Settle) Options.Frames = System.Math.Max(1, Time.FrameCount);
        }
    }

    /// <summary>
    /// Swaps the lobby for the in-game screen. The HUD, debriefing and game over shots all begin
    /// here, so that they are not photographed with the lobby open.
    /// </summary>
    static void StartLevel(Menu aMenu)
    {
        aMenu.GetController<LobbyController>().Hide();
        aMenu.GetController<InGameController>().Show();
    }

    static (UIRoot root, string png) Shoot(string aFolder, string aName, int aDisplayLevel, Action<Menu> aOpen, float aSettle, int aWidth, int aHeight)
    {
        var png = Path.Combine(aFolder, aName + ".png");
        var dataDir = Path.Combine(aFolder, aName + "-data");
        var log = new MemoryLogSink();
        // A fixed seed and a data folder named after the shot keep earlier runs and other shots
        // from changing the picture.
        using var session = GameSession.Create(new LaunchSettings { Seed = 1 }, dataDir, log, console: false);
        Assert.NotNull(session);
        var world = session.World;
        // The save loader below takes no world argument, so the session's world has to be the
        // current one before it is called.
        world.MakeCurrent();
        var box = SaveBoxLoader.Load();
        box.displayLevelIndex = aDisplayLevel;
        // The displayed level counts from one and the index from zero: level 3 is stored as index
        // 2. The save is written before the run, in which the level is loaded.
        box.levelIndex = aDisplayLevel - 1;
        SaveBoxLoader.Write(box);

        var host = new WindowHost();
        // 3000 frames is only the upper bound; it ends the run even if the level never loads and
        // the driver never lowers it.
        host.Open(new WindowOptions { Width = aWidth, Height = aHeight, Frames = 3000, ScreenshotPath = png, Title = "Screens" });
        var driver = new SceneObject("Shot Driver").AddComponent<ShotDriver>();
        driver.Open = aOpen;
        driver.Settle = aSettle;
        // Taken from the host after Open, so that the driver changes the options in use.
        driver.Options = host.Options;
        host.World = world;
        host.AddLayer(new UiRenderLayer());
        host.Run();
        Assert.True(File.Exists(png), "no screenshot was written");
        var root = SceneObject.FindFirst<Kettlebay.Game>(true).UiRoot;
        return (root, png);
    }

    /// <summary>
    /// Has to stay above Shots: static fields are initialised in the order they are written, and
    /// below it the debriefing entries would take a null Open and never leave the lobby.
    /// </summary>
    static readonly Action<Menu> Win = m => { StartLevel(m); m.GetController<DebriefingController>().Show(); };

    /// <summary>
    /// Open runs inside the window's loop, Look only after it has ended. Names must be unique,
    /// because they select the shot and also name its picture and data folder.
    /// </summary>
    static readonly (string Name, int Level, Action<Menu> Open, float Settle, Func<Menu, (UIWidget Panel, UILabel Caption)> Look, int Width, int Height)[] Shots =
    {
        ("lobby", 3, null, 0.2f, m => (Pill(m.GetController<LobbyController>().View.lblLevel), m.GetController<LobbyController>().View.lblLevel), 462, 1000),
        ("hud", 3, m => { StartLevel(m); m.GetController<InGameController>().SetCashValue(120); }, 0.8f,
            m => (Pill(m.GetController<InGameController>().View.cashBar.label, "Pill"), m.GetController<InGameController>().View.cashBar.label), 462, 1000),
        ("debriefing", 3, Win, 1.4f, m => (Panel(m.GetController<DebriefingController>().View.popup), m.GetController<DebriefingController>().View.lblReward), 462, 1000),
        ("debriefing-narrow", 3, Win, 1.4f, m => (Panel(m.GetController<DebriefingController>().View.popup), m.GetController<DebriefingController>().View.lblReward), 300, 900),
        ("gameover", 2, m => { StartLevel(m); m.GetController<InGameController>().Hide(); m.GetController<GameOverController>().Show(); }, 2.8f,
            m => (Panel(m.GetController<GameOverController>().View.popup), TitleOf(m.GetController<GameOverController>().View.popup)), 462, 1000),
    };

    [DisplayFact]
    public void Lobby_hud_debriefing_and_game_over_show_their_panels_and_captions()
    {
        using var dir = new TempDir("window");
        // The child receives the folder and the shot's name, which arrive in Case as a[0] and
        // a[1].
        foreach (var shot in Shots) _output.WriteLine(WindowProcess.RunCase("shell-screens", dir.Path, shot.Name).Output);
    }

    /// <summary>In the child: FOLDER SHOT.</summary>
    internal static void Case(string[] a)
    {
        // Single throws for an unknown name and for one listed twice.
        var shot = Shots.Single(s => s.Name == a[1]);
        var (root, png) = Shoot(a[0], shot.Name, shot.Level, shot.Open, shot.Settle, shot.Width, shot.Height);
        // The run is over but its widgets still exist, so their rectangles match the last frame,
        // which is the one in the picture.
        var (panel, caption) = shot.Look(ZelEngine.Get<Menu>());
        using var probe = new ScreenshotProbe(png, shot.Width, shot.Height);
        var panelRect = panel.RectInRoot();
        var captionRect = caption.RectInRoot();
        int panelWhite = probe.CountPixels(panelRect, c => c.R > 225 && c.G > 225 && c.B > 225);
        int ink = probe.CountDark(captionRect);
        int distinct = probe.CountDistinct(new Vector4(-400, -880, 400, 880));
        Console.WriteLine($"{shot.Name}: panel white {panelWhite}, caption ink {ink}, distinct colours {distinct}");
        Assert.True(distinct > 60, $"{shot.Name}: the picture is nearly flat ({distinct} colours)");
        // A third of the panel's area is enough, since captions, buttons and other content cover
        // part of the white: a panel of 90000 pixels needs more than 30000.
        Assert.True(panelWhite > probe.PixelArea(panelRect) / 3, $"{shot.Name}: the panel is not there ({panelWhite} white pixels)");
        Assert.True(Inside(captionRect, panelRect), $"{shot.Name}: the caption {captionRect} leaves its panel {panelRect}");
        Assert.True(Inside(panelRect, root.Rect), $"{shot.Name}: the panel {panelRect} leaves the screen {root.Rect}");
        Assert.True(ink > 30, $"{shot.Name}: the caption shows no ink ({ink} dark pixels)");
        Assert.True(caption.FittedFontSize * probe.Scale >= 14f, $"{shot.Name}: the caption is {caption.FittedFontSize * probe.Scale:0.0} px tall");
        // The prefix covers the narrow variant too; the other screens have no roller and are done
        // here.
        if (!shot.Name.StartsWith("debriefing")) return;

        // The roller: the dial's gold and blue sectors and the dark pointer inside the roller's area.
        var rollerRect = ZelEngine.Get<Menu>().GetController<DebriefingController>().View.roller.Widget.RectInRoot();
        // The limits for gold and blue exclude each other, so one pixel cannot count for both
        // sectors.
        int gold = probe.CountPixels(rollerRect, c => c.R > 220 && c.G is > 150 and < 200 && c.B < 80);
        int blue = probe.CountPixels(rollerRect, c => c.R < 90 && c.G is > 100 and < 150 && c.B > 180);
        int pointer = probe.CountDark(rollerRect);
        Console.WriteLine($"{shot.Name}: roller gold {gold}, blue {blue}, dark {pointer}");
        Assert.True(gold > 100 && blue > 100 && pointer > 100, $"{shot.Name}: the roller is not legible (gold {gold}, blue {blue}, dark {pointer})");
    }

    /// <summary>
    /// Without a name the pill is the label's own parent; with one it is the child of that name
    /// under the same parent, beside the label.
    /// </summary>
    static UIWidget Pill(UILabel aLabel, string aName = null) =>
        aName == null ? aLabel.Transform.Parent.SceneObject.GetComponent<UISprite>() : aLabel.Transform.Parent.Find(aName).SceneObject.GetComponent<UISprite>();

    /// <summary>
    /// Found by the child's name in the popup, so renaming "Panel" there breaks the debriefing and
    /// game over shots.
    /// </summary>
    static UIWidget Panel(UIWidget aPopup) => aPopup.Transform.Find("Panel").SceneObject.GetComponent<UISprite>();

    static UILabel TitleOf(UIWidget aPopup) => aPopup.Transform.Find("Title").SceneObject.GetComponent<UILabel>();

    /// <summary>
    /// One unit of slack on each side absorbs rounding in the layout, so an inner edge at -101
    /// still fits an outer one at -100.
    /// </summary>
    static bool Inside(Vector4 aInner, Vector4 aOuter) =>
        aInner.X >= aOuter.X - 1 && aInner.Y >= aOuter.Y - 1 && aInner.Z <= aOuter.Z + 1 && aInner.W <= aOuter.W + 1;
}
