/*
 * Checks the settings and rate-us popups by tapping their buttons in the booted game, and the
 * flying coins and labels in a bare ScreensWorld. The popup tests boot a shell, wait for
 * animations to pass, tap, and read the view, the preferences or a callback. The coin and label
 * classes build their world and controller as fields, and xUnit makes a new instance for each
 * test, so pools and cameras do not carry over.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>Settings and rate-us through the real start scene, and the flying coins on their own.</summary>
public class ShellPopupsTests
{
    [Fact]
    public void Settings_write_every_flip_show_the_version_keep_taps_off_the_level_and_close_once()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        // A stand-alone touch area of 4000 by 4000 units lies under the tapped points, so a tap
        // that no popup stops is counted. Only presses count, as the event also comes with down
        // set to false.
        var canvas = new SceneObject("Level Canvas");
        canvas.AddComponent<UICanvas>();
        var panel = new SceneObject("Touch Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<UITouchable>().size = new Vector2(4000f, 4000f);
        int levelTaps = 0;
        panel.GetComponent<UITouchable>().EventPress += (_, down) => { if (down) levelTaps++; };

        int closed = 0;
        var settings = shell.Get<SettingsController>();
        settings.OnNext(() => closed++).Show();
        shell.Seconds(0.8);
        var view = settings.View;
        Assert.Equal("Ver " + shell.Run.World.Application.Version + " (build 1)", view.lblVersion.Text);

        var prefs = shell.Run.World.Preferences;
        shell.Tap(view.toggleSounds.Widget);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, false), (prefs.GetInt("enableSounds", -1), view.toggleSounds.Value));
        shell.Tap(view.toggleSounds.Widget);
        Assert.Equal((1, true), (prefs.GetInt("enableSounds", -1), view.toggleSounds.Value));
        shell.Tap(view.toggleVibro.Widget);
        Assert.Equal(0, prefs.GetInt("enableVibro", -1));

        // The tap lands at the rectangle's centre, (-190, -790). The same tap is repeated after
        // closing and then counts, which proves that the popup stopped this one and the panel was
        // in reach.
        shell.Tap(new Vector4(-200, -800, -180, -780));
        Assert.Equal(0, levelTaps);
        Assert.True(shell.Menu.IsPopupOpen);

        shell.Tap(view.btnClose.Widget);
        shell.Seconds(0.2);
        // The callback waits for the popup to finish closing, so it has not run 0.2 s after the
        // tap.
        Assert.Equal(0, closed);
        shell.Seconds(1);
        Assert.Equal(1, closed);
        Assert.False(view.Active);
        shell.Tap(new Vector4(-200, -800, -180, -780));
        Assert.Equal(1, levelTaps);
        Assert.False(shell.Menu.IsPopupOpen);
    }

    [Fact]
    public void Settings_from_the_lobby_return_to_it_through_rate_us_and_back()
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        var lobby = shell.Get<LobbyController>();
        var settings = shell.Get<SettingsController>();
        var rateUs = shell.Get<RateUsController>();
        lobby.View.btnSettings.OnClick();
        shell.Seconds(0.8);
        Assert.True(settings.IsShowing);
        Assert.False(lobby.View.Active);

        shell.Tap(settings.View.btnRateUs.Widget);
        shell.Seconds(3);
        Assert.True(rateUs.IsShowing);
        Assert.False(settings.IsShowing);
        shell.Tap(rateUs.View.btnMaybeLater.Widget);
        shell.Seconds(1);
        Assert.False(rateUs.IsShowing);
        Assert.True(settings.IsShowing);

        shell.Tap(settings.View.btnClose.Widget);
        shell.Seconds(1);
        Assert.False(settings.IsShowing);
        Assert.True(lobby.View.Active);
        Assert.Equal("Level 1", lobby.View.lblLevel.Text);

        // The settings' way back was one-shot: rate-us opened on its own closes to nothing.
        rateUs.Show();
        // The maybe-later button appears only after a delay, so the wait here is longer than for
        // the other popups.
        shell.Seconds(3);
        shell.Tap(rateUs.View.btnMaybeLater.Widget);
        shell.Seconds(1);
        Assert.False(rateUs.IsShowing);
        Assert.False(settings.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rate_us_asks_for_a_star_then_closes_after_a_rating_with_or_without_the_platform_request(bool aWithRequest)
    {
        using var shell = ShellRun.Boot();
        shell.Seconds(1);
        var request = shell.Run.Find<RateUsPopup>();
        if (!aWithRequest) SceneObject.Destroy(request);
        // Lets frames pass after the removal before the popup is used.
        shell.Seconds(0.1);

        // No star count is -1, so this shows whether the callback ran at all.
        int result = -1;
        var rateUs = shell.Get<RateUsController>();
        rateUs.OnNext(stars => result = stars).Show();
        shell.Seconds(0.8);
        var view = rateUs.View;
        // With no star chosen, the rate button only brings up the notice and the popup stays open.
        shell.Tap(view.btnRate.Widget);
        Assert.Equal("Tap on a star to rate us :)", shell.Get<PopupNotifyController>().View.description.Text);
        Assert.True(view.Active);

        // The last star tapped decides, not the highest: indexes 2, 4 and 3 in turn leave four
        // stars, where keeping the highest would give five.
        shell.Tap(view.Stars[2].Widget);
        shell.Tap(view.Stars[4].Widget);
        shell.Tap(view.Stars[3].Widget);
        Assert.Equal(4, view.GetStarsAmount());
        shell.Tap(view.btnRate.Widget);
        shell.Seconds(2.5);
        Assert.Equal(4, result);
        Assert.False(view.Active);
        Assert.False(view.btnMaybeLater.SceneObject.ActiveSelf, "the rating leaves the maybe-later button waiting to appear");
        if (aWithRequest) Assert.Equal(1, request.Requests);
        else Assert.Null(RateUsPopup.Current);
    }
}

public class FlyingCoinsTests
{
    readonly ScreensWorld _w = new();
    readonly FlyingCoinsController _coins;

    public FlyingCoinsTests() => _coins = _w.Menu.Create<FlyingCoinsController>();

    [Fact]
    public void An_empty_batch_completes_at_once_and_a_full_one_when_its_last_coin_lands()
    {
        int done = 0;
        // The handler is attached after SpawnCoins has returned, so an empty batch must still call
        // a handler that comes when there is nothing left to wait for.
        _coins.SpawnCoins(0, Vector3.Zero, Vector3.One).OnComplete(() => done++);
        Assert.Equal(1, done);

        int landed = 0;
        _coins.EventCoinCollect += () => landed++;
        _w.During(() => _coins.SpawnCoins(12, Vector3.Zero, new Vector3(300, 800, 0)).OnComplete(() => done++));
        Assert.Equal(12, _coins.PoolSize);
        _w.RunSeconds(0.5);
        // Half a second in, coins are still on their way, so the count remains at the empty
        // batch's one.
        Assert.Equal(1, done);
        _w.RunSeconds(2.5);
        Assert.Equal((12, 2, 0), (landed, done, _coins.CoinsInFlight));
    }

    [Fact]
    public void World_points_go_through_the_main_camera_of_the_moment()
    {
        // With no main camera the result is zero rather than an exception.
        Assert.Equal(Vector3.Zero, _coins.ConvertToUICoordinates(new Vector3(1, 0, 10)));
        var first = MakeCamera(new Vector3(0, 0, 0));
        Assert.True(_coins.ConvertToUICoordinates(new Vector3(1, 0, 10)).X > 10f);
        // The first camera must be gone at once, so that the second is the main one when the next
        // conversion runs. The point at x = 1 lies right of a camera at 0 and left of one at 2,
        // hence the change of sign.
        SceneObject.DestroyImmediate(first.SceneObject);
        MakeCamera(new Vector3(2, 0, 0));
        Assert.True(_coins.ConvertToUICoordinates(new Vector3(1, 0, 10)).X < -10f);
    }

    static Camera MakeCamera(Vector3 aPosition)
    {
        var o = new SceneObject("Main Camera");
        o.Transform.Position = aPosition;
        var camera = o.AddComponent<Camera>();
        camera.IsMain = true;
        return camera;
    }
}

public class FlyingLabelsTests
{
    readonly ScreensWorld _w = new();
    readonly FlyingLabelsController _labels;

    public FlyingLabelsTests() => _labels = _w.Menu.Create<FlyingLabelsController>();

    /// <summary>
    /// The query is lazy and reads the pool when enumerated, so each call sees the labels as they
    /// are then.
    /// </summary>
    IEnumerable<FlyingLabel> Visible(string aKind) => _labels.Pool.Where(l => l.IsVisible && l.kind == aKind);

    /// <summary>
    /// An offset of 0.5 in x merges and one of 1 does not, while 5 in z still merges. Starting from
    /// 1 and spawning 2, Add leaves 3, Replace leaves 2, and two separate labels leave 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, FlyingLabelsController.ValueMode.Add, new[] { 3 })]
    [InlineData(0.5f, 0f, FlyingLabelsController.ValueMode.Replace, new[] { 2 })]
    [InlineData(0f, 5f, FlyingLabelsController.ValueMode.Add, new[] { 3 })]
    [InlineData(1f, 0f, FlyingLabelsController.ValueMode.Add, new[] { 1, 2 })]
    public void A_number_near_one_still_shown_merges_into_it(float aDx, float aDz, FlyingLabelsController.ValueMode aMode, int[] aShown)
    {
        _w.During(() => _labels.SpawnLabel(1, Vector3.Zero, LabelKind.Coin));
        _w.RunSeconds(0.3);
        _w.During(() => _labels.SpawnLabel(2, new Vector3(aDx, 0, aDz), LabelKind.Coin, aMode));
        Assert.Equal(aShown, Visible("Coin").Select(l => l.Value).OrderBy(v => v));
        Assert.Contains(Visible("Coin"), l => l.Caption == "+" + aShown.Max());
    }

    [Fact]
    public void Labels_rise_fade_and_free_themselves_and_a_kind_run_dry_only_warns()
    {
        using var log = new Lanternfall.Game.Tests.Framework.CapturedLog();
        int pool = _labels.Pool.Count(l => l.kind == "Coin");
        // Asks for one label more than the pool holds. The points are two units apart in x, too
        // far to merge, so each request needs a label of its own and the last finds none free.
        for (int i = 0; i < pool + 1; i++)
        {
            int n = i;
            _w.During(() => _labels.SpawnLabel(1, new Vector3(n * 2f, 0, 0), LabelKind.Coin));
        }
        Assert.Equal(pool, Visible("Coin").Count());
        Assert.Contains(log.Lines, l => l.Text.Contains("Can't spawn label `Coin`"));

        // Labels are reused, so the height is read from the pooled object itself and compared
        // after its flight.
        var first = _labels.Pool.First(l => l.kind == "Coin");
        float y = first.Transform.LocalPosition.Y;
        _w.RunSeconds(3);
        Assert.True(first.Transform.LocalPosition.Y > y);
        Assert.Empty(Visible("Coin"));
        Assert.All(_labels.Pool, l => Assert.True(l.IsFree && !l.SceneObject.ActiveSelf));
    }
}
