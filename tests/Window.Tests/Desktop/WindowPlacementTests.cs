using Lanternfall.Engine;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Desktop;

/// <summary>The remembered placement as stored, and as fitted to the monitors there are now (no window needed).</summary>
public class WindowPlacementTests
{
    static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, -200, 1200, 1920) };

    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // On the first monitor, and on the second (taller, higher) one: kept.
        { new(462, 1000, 100, 40), new(462, 1000, 100, 40) },
        { new(462, 1000, 2100, -150), new(462, 1000, 2100, -150) },
        // Its title strip off every monitor (one unplugged, or dragged up out of reach): centred instead.
        { new(462, 1000, 4000, 100), new(462, 1000) },
        { new(462, 1000, 100, -30), new(462, 1000) },
        { new(462, 1000, -440, 40), new(462, 1000) },
        // A hand-edited position at the ends of the int range is off every monitor too.
        { new(462, 1000, 0, int.MaxValue), new(462, 1000) },
        { new(462, 1000, int.MaxValue, 0), new(462, 1000) },
        // Larger than any monitor, or below the window's minimum: clamped.
        { new(5000, 3000, 0, 0), new(1920, 1920, 0, 0) },
        { new(50, 50), new(WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_fitted_to_the_monitors(WindowPlacement stored, WindowPlacement fitted)
    {
        Assert.Equal(fitted, stored.FitTo(TwoMonitors));
        Assert.Equal(stored, stored.FitTo([])); // no monitors known: as it was
    }

    [Fact]
    public void A_placement_round_trips_through_the_preferences_and_a_damaged_size_is_ignored()
    {
        var store = PreferencesStore.InMemory();
        Assert.Null(WindowPlacement.Read(store));
        new WindowPlacement(500, 900, -20, 30).Write(store);
        Assert.Equal(new WindowPlacement(500, 900, -20, 30), WindowPlacement.Read(store));
        store.DeleteKey(WindowPlacement.YKey); // half a position is none
        Assert.Equal(new WindowPlacement(500, 900), WindowPlacement.Read(store));

        store.SetInt(WindowPlacement.WidthKey, 3);
        Assert.Null(WindowPlacement.Read(store));
        store.SetString(WindowPlacement.WidthKey, "wide");
        Assert.Null(WindowPlacement.Read(store));
    }
}
