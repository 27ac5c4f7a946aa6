/*
 * Tests how ZelPlayerPrefs writes the marked fields of an object to Preferences and reads them
 * back. Serialize stores each field under the key given in its attribute, in a form chosen by the
 * field's type, and Deserialize fills an existing object, leaving a field alone when its key is
 * missing. The tests either check the stored values directly, plant values by hand for the reader,
 * or go both ways. Fields are handled in the order of declaration, which matters when one of them
 * fails.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework.Prefs;

public class PlayerPrefsTests
{
    public enum Mode { Easy, Hard }

    /// <summary>
    /// One field for each kind of value, with defaults that differ from the type's zero value in
    /// most cases, so a field wrongly reset would show. The order matters to the test of unknown
    /// enum names: Coins stands before Mode and Levels after it.
    /// </summary>
    public class Record
    {
        [PlayerPrefs("name")] public string Name = "n";
        [PlayerPrefs("coins")] public int Coins = 1;
        [PlayerPrefs("speed")] public float Speed = 1.5f;
        [PlayerPrefs("sound")] public bool Sound = true;
        [PlayerPrefs("spot")] public Vector2 Spot = new(1, 2);
        [PlayerPrefs("pos")] public Vector3 Pos = new(1, 2, 3);
        [PlayerPrefs("rot")] public Quaternion Rot = Quaternion.Identity;
        [PlayerPrefs("tint")] public Color Tint = new(1, 0.5f, 0, 0.25f);
        [PlayerPrefs("mode")] public Mode Mode = Mode.Easy;
        [PlayerPrefs("weights")] public float[] Weights = { 0.5f, 2f };
        [PlayerPrefs("levels")] public int[] Levels = { 1, 2 };
        [PlayerPrefs("tags")] public string[] Tags = { "a", "b c" };
        /// <summary>
        /// Marked, but DateTime has no stored form: the writer makes no key for it and the reader
        /// leaves it as it is.
        /// </summary>
        [PlayerPrefs("when")] public DateTime When = new(2020, 1, 1);
        public int Unmarked = 5;
    }

    /// <summary>
    /// The test runner builds the class anew for each test, so each begins with a new World.
    /// Several tests count on keys being absent at that point.
    /// </summary>
    public PlayerPrefsTests() => new World();

    /// <summary>The save record's kinds of field: read again at every screen, so it must box nothing.</summary>
    public class Counters
    {
        [PlayerPrefs("name")] public string Name = "n";
        [PlayerPrefs("coins")] public int Coins = 1;
        [PlayerPrefs("speed")] public float Speed = 1.5f;
        [PlayerPrefs("sound")] public bool Sound = true;
        [PlayerPrefs("when")] public DateTime When = new(2020, 1, 1);
    }

    [Fact]
    public void A_record_of_numbers_flags_and_texts_is_read_again_without_allocating()
    {
        ZelPlayerPrefs.Serialize(new Counters { Name = "x", Coins = 7, Speed = 2.5f, Sound = false });
        var read = new Counters();
        // One read is done before measuring, so that work needed only the first time is not
        // counted against the ten reads that follow.
        ZelPlayerPrefs.Deserialize(read);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) ZelPlayerPrefs.Deserialize(read);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("x", 7, 2.5f, false), (read.Name, read.Coins, read.Speed, read.Sound));
    }

    [Fact]
    public void Stored_forms_by_type()
    {
        ZelPlayerPrefs.Serialize(new Record { Sound = false, Spot = new Vector2(0.25f, -3), Mode = Mode.Hard, Levels = new[] { 3, 4 } });
        Assert.Equal("n", Preferences.GetString("name"));
        // The fallback of 9 tells a stored 0 from a missing key, which would give 9.
        Assert.Equal(0, Preferences.GetInt("sound", 9));
        Assert.Equal("0.25 -3", Preferences.GetString("spot"));
        Assert.Equal("1 2 3", Preferences.GetString("pos"));
        Assert.Equal("0 0 0 1", Preferences.GetString("rot"));
        // Red, green and blue only: 1 gives FF, 0.5 gives 80 and 0 gives 00. The alpha of 0.25 is
        // not stored.
        Assert.Equal("FF8000", Preferences.GetString("tint"));
        Assert.Equal("Hard", Preferences.GetString("mode"));
        Assert.Equal("0.5 2", Preferences.GetString("weights"));
        Assert.Equal("3 4", Preferences.GetString("levels"));
        // Texts are joined with a bar where numbers use a space, so a tag such as "b c" keeps its
        // space.
        Assert.Equal("a|b c", Preferences.GetString("tags"));
        Assert.False(Preferences.HasKey("when"));
        Assert.False(Preferences.HasKey("Unmarked"));
    }

    [Fact]
    public void Round_trip_restores_every_supported_field()
    {
        var written = new Record
        {
            Name = "x", Coins = 7, Speed = 1e-6f, Sound = false, Spot = new(-1, 2.5f), Pos = new(4, 5, 6),
            Rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), Tint = new Color(0.2f, 0.4f, 0.6f), Mode = Mode.Hard,
            Weights = new[] { 1e-7f, -2f }, Levels = Array.Empty<int>(), Tags = new[] { "only" },
        };
        ZelPlayerPrefs.Serialize(written);
        // Alpha is set to a value the writer does not have, to prove that reading a colour
        // replaces red, green and blue and keeps the alpha already there.
        var read = new Record { Tint = new Color(0, 0, 0, 0.5f) };
        ZelPlayerPrefs.Deserialize(read);
        Assert.Equal((written.Name, written.Coins, written.Speed, written.Sound), (read.Name, read.Coins, read.Speed, read.Sound));
        Assert.Equal((written.Spot, written.Pos, written.Rot, written.Mode), (read.Spot, read.Pos, read.Rot, read.Mode));
        Assert.Equal(written.Weights, read.Weights);
        Assert.Empty(read.Levels);
        Assert.Equal(written.Tags, read.Tags);
        Assert.Equal("336699", read.Tint.ToHex(false));
        Assert.Equal(0.5f, read.Tint.A);
    }

    [Fact]
    public void Missing_keys_leave_fields_unchanged_and_unmarked_fields_are_never_touched()
    {
        // A value is planted under the field's own name, to show that a field without the
        // attribute is not matched by name.
        Preferences.SetInt("Unmarked", 99);
        var record = new Record();
        var before = new Record();
        ZelPlayerPrefs.Deserialize(record);
        Assert.Equal((before.Name, before.Coins, before.Speed, before.Sound, before.Spot, before.Pos, before.Mode, before.Tint),
            (record.Name, record.Coins, record.Speed, record.Sound, record.Spot, record.Pos, record.Mode, record.Tint));
        Assert.Equal(before.Weights, record.Weights);
        Assert.Equal(before.Tags, record.Tags);
        Assert.Equal(5, record.Unmarked);
        Assert.Equal(before.When, record.When);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void Bool_is_any_positive_integer(int stored, bool expected)
    {
        Preferences.SetInt("sound", stored);
        // Starts from the opposite value, so the test passes only if the reader really sets the
        // field.
        var record = new Record { Sound = !expected };
        ZelPlayerPrefs.Deserialize(record);
        Assert.Equal(expected, record.Sound);
    }

    [Fact]
    public void Lenient_number_texts()
    {
        // A comma counts as a decimal point, so "1,5 2" is two numbers. A text with too few parts
        // gives the whole default, zero or the identity rotation, and not a partly filled value.
        Assert.Equal(new Vector2(1.5f, 2), ZelPlayerPrefs.StrToVec2("1,5 2"));
        Assert.Equal(Vector2.Zero, ZelPlayerPrefs.StrToVec2("7"));
        Assert.Equal(Vector3.Zero, ZelPlayerPrefs.StrToVec3("1 2"));
        Assert.Equal(Quaternion.Identity, ZelPlayerPrefs.StrToQuat("1 2 3"));
        // Blanks around the number, a minus after it and a currency sign are accepted. Text that
        // is no number gives 0 instead of throwing.
        Assert.Equal(-2.5f, ZelPlayerPrefs.ParseFloat(" 2.5- "));
        Assert.Equal(1234.5f, ZelPlayerPrefs.ParseFloat("$1234.5"));
        Assert.Equal(0f, ZelPlayerPrefs.ParseFloat("abc"));
        Assert.Equal(0.25, ZelPlayerPrefs.ParseDouble("0,25"));

        Preferences.SetString("levels", "4 x 6");
        Preferences.SetString("weights", "1 no 3");
        var record = new Record();
        ZelPlayerPrefs.Deserialize(record);
        // An unreadable entry becomes 0 and keeps its place, so the entries after it do not move
        // up.
        Assert.Equal(new[] { 4, 0, 6 }, record.Levels);
        Assert.Equal(new[] { 1f, 0f, 3f }, record.Weights);
    }

    [Fact]
    public void Unknown_enum_name_fails_at_that_field_and_later_fields_keep_their_values()
    {
        Preferences.SetInt("coins", 50);
        Preferences.SetString("mode", "Nightmare");
        Preferences.SetString("levels", "9");
        var record = new Record();
        // Reading stops at Mode with the exception. Coins was already set to 50 and stays so,
        // while Levels is never reached despite its stored "9": a failed read leaves the object
        // partly updated.
        Assert.Throws<ArgumentException>(() => ZelPlayerPrefs.Deserialize(record));
        Assert.Equal(50, record.Coins);
        Assert.Equal(new[] { 1, 2 }, record.Levels);
    }

    [Flags] public enum Sides { None = 0, Left = 1, Right = 2 }

    public class FlagsRecord
    {
        /// <summary>
        /// The default is a combination on purpose, as it matches no single member name. After is
        /// declared behind it to show that reading continues past this field.
        /// </summary>
        [PlayerPrefs("sides")] public Sides Sides = Sides.Left | Sides.Right;
        [PlayerPrefs("after")] public int After = 1;
    }

    [Fact]
    public void A_flags_combination_reads_back_and_a_missing_key_leaves_it_unchanged()
    {
        // Nothing stored for it: the combination, which names no single member, stays and the field after it reads.
        Preferences.SetInt("after", 7);
        var record = new FlagsRecord();
        ZelPlayerPrefs.Deserialize(record);
        Assert.Equal((Sides.Left | Sides.Right, 7), (record.Sides, record.After));
        // What the writer stores for a combination, the reader takes back.
        ZelPlayerPrefs.Serialize(record);
        var again = new FlagsRecord { Sides = Sides.None };
        ZelPlayerPrefs.Deserialize(again);
        Assert.Equal(Sides.Left | Sides.Right, again.Sides);
    }

    public class Derived : Record
    {
        [PlayerPrefs("extra")] public int Extra = 3;
    }

    [Fact]
    public void Fields_come_from_the_declared_type()
    {
        // The variable's type decides which fields are stored, not the object's. Passed as Record,
        // the object loses Extra without any error; the cast to Derived brings it in.
        Record asBase = new Derived();
        ZelPlayerPrefs.Serialize(asBase);
        Assert.False(Preferences.HasKey("extra"));
        ZelPlayerPrefs.Serialize((Derived)asBase);
        Assert.Equal(3, Preferences.GetInt("extra"));
    }
}
