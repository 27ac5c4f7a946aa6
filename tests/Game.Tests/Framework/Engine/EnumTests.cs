/*
 * Pins down how the enum helpers order, parse and randomly pick the members of one small enum.
 */
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Engine;

public class EnumTests
{
    /// <summary>
    /// `Two` is declared before `One`, so declaration order and value order give different lists
    /// and the first test can tell them apart.
    /// </summary>
    public enum Kind { Minus = -1, Zero = 0, Two = 2, One = 1 }

    [Fact]
    public void Values_and_names_in_ascending_value_order()
    {
        Assert.Equal(new[] { Kind.Minus, Kind.Zero, Kind.One, Kind.Two }, ZelEnum.GetValues<Kind>());
        Assert.Equal(new[] { "Minus", "Zero", "One", "Two" }, ZelEnum.GetStringValues<Kind>());
    }

    [Theory]
    [InlineData("One", true)]
    [InlineData("one", false)]
    [InlineData("1", false)]
    [InlineData("Nope", false)]
    [InlineData(null, false)]
    public void Parse_takes_exact_member_names_only(string text, bool valid)
    {
        if (valid) Assert.Equal(Kind.One, ZelEnum.Parse<Kind>(text));
        else Assert.Throws<ArgumentException>(() => ZelEnum.Parse<Kind>(text));
        // The fallback is `Two`, so a failed parse can't pass for a parsed `One`.
        Assert.Equal(valid ? Kind.One : Kind.Two, ZelEnum.Parse(text, Kind.Two));
    }

    [Fact]
    public void Random_value_reaches_every_member()
    {
        ZelRandom.Seed(3);
        var seen = new HashSet<Kind>();
        for (int i = 0; i < 200; i++) seen.Add(ZelEnum.GetRandomValue<Kind>());
        Assert.Equal(4, seen.Count);
    }
}
