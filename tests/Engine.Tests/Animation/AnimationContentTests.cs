/*
 * Checks that curves and animation clips written as JSON load into working assets, and that
 * malformed curves fail with a message naming the field and the fault. Each test writes one
 * resource file into a temporary directory, builds a world with a content library over it, and
 * loads the asset by its path without the extension. CurveHolder is a bare asset with curve
 * fields, so curve parsing is tested apart from clips.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Animation;

public sealed class CurveHolder : Asset
{
    public AnimationCurve curve;
    public AnimationCurve other = new();
}

public class AnimationContentTests
{
    static (World, ContentLibrary) Library(TempDir dir, string path, string json)
    {
        var file = System.IO.Path.Combine(dir.Path, "resources", path + ".json");
        // The asset path can hold folders, as in "Curves/C", and WriteAllText does not create
        // them.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file));
        File.WriteAllText(file, json);
        Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "scenes"));
        // The JSON names its class by "type", so this test assembly is registered before anything
        // is loaded.
        TypeRegistry.Register(typeof(CurveHolder).Assembly);
        var world = new World();
        return (world, world.AddModule(new ContentLibrary(dir.Path)));
    }

    /// <summary>
    /// In the second row slopes of 2 at both ends and a rise of 2 over one second make a straight
    /// line, so 0.25 gives 0.5. A bare number is a constant curve, hence 4 even at time 10.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 1, 0, 0], [1, 0, 0, 0]]""", 0.5f, 0.5f)]
    [InlineData("""{ "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ] }""", 0.25f, 0.5f)]
    [InlineData("""4""", 10f, 4f)]
    [InlineData("""[[0, 0], [1, 1], [2, 0]]""", 1f, 1f)]
    public void CurvesReadFromEveryWrittenForm(string curveJson, float t, float expected)
    {
        using var dir = new TempDir();
        var (_, lib) = Library(dir, "Curves/C", $$"""{ "type": "CurveHolder", "curve": {{curveJson}} }""");
        var holder = lib.Load<CurveHolder>("Curves/C");
        Assert.Equal(expected, holder.curve.Evaluate(t), 4);
        Assert.Equal(0.5f, holder.other.Evaluate(0.5f), 5); // untouched field keeps the default curve
    }

    [Theory]
    [InlineData("""[[0, 1, 2]]""", "[time, value]")]
    [InlineData("""[[1, 0], [0, 1]]""", "times must not decrease")]
    [InlineData("""{ "keyz": [] }""", "not \"keyz\"")]
    [InlineData("""[{ "time": 0 }]""", "needs \"time\" and \"value\"")]
    public void BrokenCurvesNameTheFieldAndTheFault(string curveJson, string fault)
    {
        using var dir = new TempDir();
        var (_, lib) = Library(dir, "Curves/Bad", $$"""{ "type": "CurveHolder", "curve": {{curveJson}} }""");
        var e = Assert.Throws<ContentException>(() => lib.Load<CurveHolder>("Curves/Bad"));
        Assert.Contains("field \"curve\"", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void ClipReadsTracksAndTakesItsLengthFromTheKeys()
    {
        using var dir = new TempDir();
        var (_, lib) = Library(dir, "Animations/Nod", """
            { "type": "AnimationClip", "loop": true,
              "tracks": [ { "path": "Hips/Head", "rotation": [[0, 0, 0, 0], [0.5, 30, 0, 0], [1, 0, 0, 0]] },
                          { "path": "Hips", "position": { "y": [[0, 1], [1, 1.2]] }, "quaternion": [[0, 0, 0, 0, 1]] } ],
              "rootMotion": [[0, 0, 0, 0], [1, 0, 0, 2]] }
            """);
        var clip = lib.Load<AnimationClip>("Animations/Nod");
        // The JSON gives no length: the last key, at time 1, sets it.
        Assert.Equal(1f, clip.Length);
        Assert.True(clip.Loop);
        var head = clip.FindTrack("Hips/Head");
        Assert.Equal(30f, Rotations.ToEuler(head.SampleRotation(0.5f)).X, 3);
        // Halfway between the keys 1 and 1.2.
        Assert.Equal(1.1f, clip.FindTrack("Hips").SamplePosition(0.5f).Y, 3);
        Assert.Equal(new Vector3(0, 0, 2), clip.RootPositionBetween(0f, 1f));
    }
}
