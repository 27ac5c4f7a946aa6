using Lanternfall.Playtest;

namespace Lanternfall.Game.Tests.Playtest;

/// <summary>The bot's search, room for error and human-like players on small fake roads, where the answer is known.</summary>
public class PlaytestBotTests
{
    static readonly FakeRoad Open = new();
    // Deadly for 1 s of every 2 s: holding throughout arrives in the deadly part.
    static readonly FakeRoad OneBlade = new() { Blades = [new(30, 2, 0.5, 1.5)] };
    static readonly FakeRoad TwoBlades = new() { Blades = [new(30, 2, 0.5, 1.5), new(55, 3, 0, 2)] };
    static readonly FakeRoad NarrowBlade = new() { Blades = [new(30, 2, 0.2, 1.8)] };
    static readonly FakeRoad Wall = new() { Blades = [new(30, 1, 0, 1)] };

    static ScheduleSearch Search() => new() { Budget = TimeSpan.FromSeconds(20) };

    public static TheoryData<string, int> Winnable() => new() { { "open", 1 }, { "one blade", 3 }, { "two blades", 3 } };

    static FakeRoad Road(string name) => name switch { "open" => Open, "one blade" => OneBlade, "two blades" => TwoBlades, _ => throw new ArgumentException(name) };

    [Theory]
    [MemberData(nameof(Winnable))]
    public void The_search_finds_a_win_that_replays_and_holding_throughout_fails_wherever_a_blade_stands(string road, int moments)
    {
        var level = Road(road);
        var found = Search().Search(level);

        Assert.True(found.Won);
        Assert.True(found.Schedule.Toggles.Count >= moments, $"{found.Schedule} has fewer than {moments} moments");
        Assert.True(level.Play(found.Schedule).Won);
        Assert.Equal(level.Blades.Length == 0, found.HoldThroughout.Won);
    }

    [Fact]
    public void A_road_no_schedule_wins_is_given_up_once_no_try_gets_further()
    {
        var wall = new FakeRoad { Blades = Wall.Blades };
        var found = Search().Search(wall);

        Assert.False(found.Won);
        Assert.Equal(PlayResult.Failed, found.Outcome.Result);
        // One round of tries and no further: a search that went on would play until its budget.
        Assert.True(found.Plays <= 1 + 6 * 6, $"{found.Plays} plays");
        Assert.Equal(wall.Plays, found.Plays);
    }

    [Fact]
    public void Each_moment_can_move_as_far_as_its_window_says_and_no_further()
    {
        var plan = Search().Search(OneBlade).Schedule;
        var windows = Tolerance.Measure(OneBlade, plan);

        Assert.Equal(plan.Toggles.Count - 1, windows.Length);
        foreach (var w in windows)
        {
            Assert.True(OneBlade.Play(plan.With(w.Index, w.Moment - w.Earlier)).Won);
            Assert.True(OneBlade.Play(plan.With(w.Index, w.Moment + w.Later)).Won);
            if (w.Earlier < Tolerance.DefaultReach) Assert.False(OneBlade.Play(plan.With(w.Index, w.Moment - w.Earlier - Tolerance.DefaultStep)).Won);
            if (w.Later < Tolerance.DefaultReach) Assert.False(OneBlade.Play(plan.With(w.Index, w.Moment + w.Later + Tolerance.DefaultStep)).Won);
        }
    }

    [Fact]
    public void A_plan_moved_to_the_middle_of_its_windows_still_wins_with_room_both_ways()
    {
        var found = Search().Search(NarrowBlade).Schedule;
        // The last press pushed to the late edge of its window: a win with no room to be late.
        var press = Tolerance.Measure(NarrowBlade, found)[^1];
        var edge = found.With(press.Index, press.Moment + press.Later);
        Assert.True(NarrowBlade.Play(edge).Won);

        var (centred, windows) = Tolerance.Centre(NarrowBlade, edge);

        Assert.True(NarrowBlade.Play(centred).Won);
        // Where a window is cut by the reach of the measure its middle is not known; elsewhere the plan is centred.
        Assert.Equal(Tolerance.Measure(NarrowBlade, centred), windows);
        foreach (var w in windows.Where(w => Math.Max(w.Earlier, w.Later) < Tolerance.DefaultReach))
            Assert.InRange(w.Earlier - w.Later, -Tolerance.DefaultStep - 1e-9, Tolerance.DefaultStep + 1e-9);
        Assert.True(windows[^1].Later > 0);
    }

    [Fact]
    public void A_start_again_is_aimed_at_the_middle_of_the_gap_and_its_room_is_the_gap_a_waiting_player_has()
    {
        // The blade at 30 m is deadly from 0.5 s to 1.5 s of every 2 s; the runner needs 1/6 s to cross its reach,
        // so a waiting player can start from 1.5 s to about 2.33 s of the cycle.
        var plan = Search().Search(OneBlade).Schedule;
        var edge = plan.With(2, plan.Toggles[2] - Tolerance.Restarts(OneBlade, plan)[0].Earlier);
        Assert.True(OneBlade.Play(edge).Won);
        Assert.Equal(0, Tolerance.Restarts(OneBlade, edge)[0].Earlier, 3);

        var aimed = Search().AimAtWidestGaps(OneBlade, edge);
        var room = Tolerance.Restarts(OneBlade, aimed)[0];

        Assert.True(OneBlade.Play(aimed).Won);
        Assert.InRange(room.Width, 0.75, 0.85);
        Assert.InRange(room.Earlier - room.Later, -Tolerance.DefaultStep - 1e-9, Tolerance.DefaultStep + 1e-9);
    }

    [Fact]
    public void A_start_that_gets_past_the_blade_in_front_counts_even_when_the_next_blade_then_stops_it()
    {
        // The same first blade as OneBlade's, and a second one 25 m on: the room at the first is OneBlade's.
        var plan = Search().Search(TwoBlades).Schedule;
        var room = Tolerance.Restarts(TwoBlades, new HoldSchedule(plan.Toggles.Take(3)))[0];

        Assert.InRange(room.Width, 0.75, 0.85);
    }

    [Fact]
    public void Less_room_for_error_means_fewer_human_like_wins_and_a_higher_difficulty()
    {
        double Rate(FakeRoad road) => LevelPlaytest.Run(1, "fake", road, Search(), players: 64).WinRate;
        double open = Rate(Open), wide = Rate(OneBlade), narrow = Rate(NarrowBlade);

        Assert.Equal(1.0, open);
        Assert.True(wide > narrow, $"wide window {wide:P0}, narrow {narrow:P0}");
        Assert.True(DifficultyCurve.Of(narrow) > DifficultyCurve.Of(wide));
        Assert.Equal((1.0, 10.0), (DifficultyCurve.Of(1), DifficultyCurve.Of(0)));
    }

    [Fact]
    public void Human_like_players_repeat_for_a_seed_and_never_toggle_faster_than_a_hand()
    {
        var plan = new HoldSchedule([2.0, 6.0, 6.05, 9.0]);
        Assert.Equal(HumanPlayers.Imitate(plan, 5).Toggles, HumanPlayers.Imitate(plan, 5).Toggles);
        Assert.NotEqual(HumanPlayers.Imitate(plan, 5).Toggles, HumanPlayers.Imitate(plan, 6).Toggles);
        for (int seed = 1; seed <= 50; seed++)
        {
            var moments = HumanPlayers.Imitate(plan, seed).Toggles;
            Assert.Equal(2.0, moments[0]);
            for (int i = 1; i < moments.Count; i++) Assert.True(moments[i] - moments[i - 1] >= HumanPlayers.QuickestToggle - 1e-9);
        }
    }

    [Theory]
    [InlineData(new[] { 1.0, 0.8, 0.6, 0.7, 0.4, 0.5, 0.3 }, "")]
    // A breather right after a hard level is the genre's saw-tooth; a dip within the tolerance is noise.
    [InlineData(new[] { 0.95, 0.7, 0.4, 0.6, 0.35, 0.45, 0.3 }, "")]
    [InlineData(new[] { 0.8, 0.7, 0.6 }, "level 1 is won by 80")]
    [InlineData(new[] { 1.0, 0.4, 0.5, 0.9 }, "level 4 (difficulty 1.9) is easier than level 2 two before it (6.4)")]
    [InlineData(new[] { 1.0, 0.3, 0.5, 0.6, 0.7, 0.8, 0.9 }, "does not rise")]
    public void The_curve_check_allows_a_saw_tooth_but_no_level_easier_than_two_before(double[] winRates, string fault)
    {
        var faults = DifficultyCurve.Check(winRates);
        if (fault == "") Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault));
    }
}
