/*
 * Supplies the components, assets and plain types that the tests fill from content, and opens the
 * library they are read through. ContentFixtures.Open registers this assembly's types and the
 * CurveProbe converter on its first call, then clears the wake log and builds a new World with its
 * ContentLibrary. Two pieces of state are static and outlive a test: the registration flag and
 * WakeProbe.Names. Content finds the component types by name through TypeRegistry, so renaming one
 * here also means changing the fixtures.
 */
using System.Numerics;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Content;

/// <summary>
/// Calm is 0, the default, so tests expect Angry to tell a field that was read from one left alone.
/// </summary>
public enum MoodProbe { Calm, Angry }

public class ItemProbe
{
    public string sceneName;
    public bool allowed;
}

/// <summary>
/// Held in fields of type ItemProbe, to show that reading can create a subclass and fill its added
/// field.
/// </summary>
public class SpecialItemProbe : ItemProbe
{
    public int extra;
}

/// <summary>
/// A struct on purpose of coverage: the reference inside it must be remapped in a value, not in a
/// shared object.
/// </summary>
public struct PairProbe
{
    public int a;
    public Transform target;
}

/// <summary>Read by a converter registered in the tests, standing in for other subsystems' value types.</summary>
public sealed class CurveProbe
{
    public float value;
}

public sealed class KindsProbe : Behaviour
{
    public int i;
    public long l;
    public float f;
    public double d;
    public bool b;
    public string s;
    public MoodProbe mood, moodNumber;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color hex, rgba, rgb, hexOpaque;
    public int[] ints;
    public List<string> strings;
    public ItemProbe item, special;
    public List<ItemProbe> items;
    public PairProbe pair;
    public SceneObject obj;
    public Transform tr;
    public MarkerProbe marker;
    public KindsProbe self;
    public MarkerProbe[] markers;
    public SceneObject prefab;
    public SettingsProbe settings;
    public MarkerProbe nothing;
    public CurveProbe curve;
    /// <summary>
    /// Not zero, so a reader that reset the field to its default would be noticed.
    /// </summary>
    public float initialised = 7;
#pragma warning disable CS0649 // set by content
    [Authored] int _hidden;
#pragma warning restore CS0649
    int _ignored;

    public int Hidden => _hidden;
    public int Ignored { get => _ignored; set => _ignored = value; }
}

public sealed class MarkerProbe : Behaviour
{
    public int id;
    public MarkerProbe link;
    public Transform target;
    public SceneObject prefab;
}

public sealed class WakeProbe : Behaviour
{
    /// <summary>
    /// Static because the objects that write to it are created by the loader, out of the tests'
    /// reach. It collects names across worlds until Open clears it.
    /// </summary>
    public static readonly List<string> Names = new();
    protected internal override void OnWake() => Names.Add(Name);
}

public sealed class SettingsProbe : Asset
{
    public int speed;
    public SettingsProbe other;
    public SceneObject prefab;
    public bool loaded;
    public override void OnLoaded() => loaded = true;
}

public static class ContentFixtures
{
    /// <summary>
    /// TypeRegistry and ContentConverters are static, so registration is done once per process and
    /// not once per world.
    /// </summary>
    static bool _registered;

    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "content");

    /// <summary>A fresh world with a library on the fixtures (or on <paramref name="root"/>).</summary>
    public static (World world, ContentLibrary library) Open(string root = null)
    {
        if (!_registered)
        {
            TypeRegistry.Register(typeof(ContentFixtures).Assembly);
            // Accepts only a JSON string holding a number, so "3" gives 3 while a bare 3 fails
            // through ctx.Fail. The invariant culture keeps "1.5" from depending on the machine's
            // decimal sign.
            ContentConverters.Register(typeof(CurveProbe), (e, ctx) =>
                e.ValueKind == System.Text.Json.JsonValueKind.String && float.TryParse(e.GetString(), System.Globalization.CultureInfo.InvariantCulture, out var v)
                    ? new CurveProbe { value = v }
                    : throw ctx.Fail("expected a number in a string"));
            // Set last, so a registration that throws is tried again by the next Open.
            _registered = true;
        }
        WakeProbe.Names.Clear();
        var world = new World();
        // The async tests count on loads finishing within a few frames, and they run with
        // WaitForParsing switched on.
        var library = world.AddModule(new ContentLibrary(root ?? Root) { WaitForParsing = true });
        return (world, library);
    }
}
