/*
 * Checks the random number helpers, the two GUID makers, and the list and array helpers that pick,
 * pop, swap and shuffle. The constructor seeds both generators before each test, so the
 * statistical checks see the same draws on every run. Lists and arrays follow different rules for
 * random picks, and the tests pin them separately.
 */
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Utils;

public class RandomAndCollectionTests
{
    public RandomAndCollectionTests()
    {
        new World().Random.Seed(7);
        ZelRandom.Seed(7);
    }

    /// <summary>
    /// Counts how often each value is drawn. The array has just one slot per allowed value, so a
    /// draw outside the bounds throws instead of being miscounted.
    /// </summary>
    static int[] Histogram(int lower, int upper, int draws)
    {
        var counts = new int[upper - lower + 1];
        for (int i = 0; i < draws; i++) counts[ZelRandom.Range(lower, upper) - lower]++;
        return counts;
    }

    [Fact]
    public void Integer_range_includes_both_bounds_at_half_weight()
    {
        var two = Histogram(0, 1, 20000);
        Assert.InRange(two[0] / 20000.0, 0.47, 0.53);
        // Over 0 to 2 the ends carry half the weight of the middle, so 40000 draws split near
        // 10000, 20000, 10000 and both ratios come out near 2. With two values both are ends,
        // hence the even split above.
        var three = Histogram(0, 2, 40000);
        Assert.InRange(three[1] / (double)three[0], 1.8, 2.2);
        Assert.InRange(three[1] / (double)three[2], 1.8, 2.2);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(5, ZelRandom.Range(5, 5)));
        // Bounds given in reverse order are accepted and still include both ends.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(ZelRandom.Range(3, 1), 1, 3));
        // A span wider than an int holds still lands between the bounds, on both sides of zero.
        var wide = Enumerable.Range(0, 200).Select(_ => ZelRandom.Range(-2_000_000_000, 2_000_000_000)).ToArray();
        Assert.All(wide, v => Assert.InRange(v, -2_000_000_000, 2_000_000_000));
        Assert.Contains(wide, v => v > 0);
        Assert.Contains(wide, v => v < 0);
        Assert.Contains(Enumerable.Range(0, 50).Select(_ => ZelRandom.Range(int.MinValue, int.MaxValue)), v => v is > int.MinValue and < int.MaxValue);
    }

    [Fact]
    public void Seeding_repeats_the_sequence()
    {
        ZelRandom.Seed(42);
        var first = Enumerable.Range(0, 10).Select(_ => ZelRandom.Range(0, 100)).ToArray();
        ZelRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => ZelRandom.Range(0, 100)));
    }

    [Fact]
    public void Guids()
    {
        // The clock is pinned 900 ms past a second. The first GUID part is whole Unix seconds with
        // the fraction dropped; rounding would end it in 646.
        Services.Install(World.Current, null, () => new DateTime(2024, 1, 2, 3, 4, 5, 900, DateTimeKind.Utc));
        var parts = ZelRandom.GetGuid().Split('-');
        Assert.Equal("1704164645", parts[0]);
        // A negative part would bring its own dash, split into an empty string and fail to parse.
        Assert.All(parts.Skip(1), p => Assert.InRange(int.Parse(p), 0, 1000000));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[0-9a-f]{4}-[0-9a-f]{12}$", ZelRandom.GetGuidDefault());
    }

    [Fact]
    public void List_helpers_on_edges()
    {
        var empty = new List<string>();
        Assert.Null(empty.GetRandom());
        Assert.Null(empty.PopFirst());
        Assert.Null(empty.PopRandom());
        Assert.Equal("x", new List<string> { "x" }.GetRandom());

        var list = new List<int> { 1, 2, 3 };
        // Index 3 is one past the end and -1 lies before the start; both swaps leave the list
        // alone.
        list.Swap(0, 3);
        list.Swap(-1, 1);
        Assert.Equal(new[] { 1, 2, 3 }, list);
        // An index past the end gives the type's default, 0 for int, and removes nothing, so 3 and
        // 1 are still there to pop.
        Assert.Equal(0, list.Pop(3));
        Assert.Equal(3, list.PopLast());
        Assert.Equal(1, list.PopFirst());
        Assert.Equal(new[] { 2 }, list);
    }

    [Fact]
    public void List_shuffle_keeps_the_elements()
    {
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        // Holds because of the fixed seed; a shuffle may in principle return the starting order.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void Array_random_picks_exclude_the_last_element()
    {
        var pair = new[] { "a", "b" };
        // With two elements, leaving out the last one makes the pick certain.
        for (int i = 0; i < 50; i++) Assert.Equal("a", ArrayEx.GetRandom(ref pair));
        for (int i = 0; i < 20; i++)
        {
            var two = new[] { "a", "b" };
            ArrayEx.Shuffle(ref two);
            // The shuffle never leaves a pair in place, so two elements come out swapped on each
            // of the 20 tries.
            Assert.Equal(new[] { "b", "a" }, two);
        }
        var single = new[] { "only" };
        Assert.Equal("only", ArrayEx.PopRandom(ref single));
        Assert.Empty(single);
        Assert.Null(ArrayEx.PopRandom(ref single));
    }

    [Fact]
    public void Array_editing_replaces_the_array()
    {
        var a = new object();
        var array = new[] { new object(), a };
        ArrayEx.Add(ref array, new object());
        Assert.Equal(3, array.Length);
        Assert.True(ArrayEx.Contains(array, a));
        Assert.False(ArrayEx.Contains(array, new object()));
        Assert.Same(a, ArrayEx.Pop(ref array, 1));
        Assert.Null(ArrayEx.Pop(ref array, 5));
        Assert.Equal(2, array.Length);
        // The array is back to two elements, so 2 is one past the end. RemoveAt throws there,
        // while Pop above returned null for a bad index.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayEx.RemoveAt(ref array, 2));
    }
}
