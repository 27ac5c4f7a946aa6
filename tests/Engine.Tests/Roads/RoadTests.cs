/*
 * Checks a Road from its control points to the drawn surface. A road takes its points from child
 * objects or from its Points array, smooths them into Line, and answers queries by distance
 * travelled. RoadNetwork lists the roads of one scene, RoadMeshBuilder turns the line into
 * ribbons, and RoadSurface shows those through two renderers. MakeRoad builds the child-object
 * form, and needs a World to have been made first.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Engine.Tests.Roads;

public class RoadTests
{
    /// <summary>
    /// Straight, then two bends, then a climb of 2 at the end, so the tests cover turning and
    /// height in one road.
    /// </summary>
    static readonly Vector3[] Bend = { new(0, 0, 0), new(0, 0, 10), new(8, 0, 18), new(20, 0, 18), new(24, 2, 30) };

    static Road MakeRoad(string name, params Vector3[] controls)
    {
        var obj = new SceneObject(name);
        foreach (var p in controls)
        {
            var c = new SceneObject("Point");
            c.Transform.SetParent(obj.Transform, false);
            c.Transform.LocalPosition = p;
        }
        // The points are parented before the component is added, so the road finds them in place
        // from the start.
        return obj.AddComponent<Road>();
    }

    [Fact]
    public void EndsOfTheRoadAreItsFirstAndLastControlPoints()
    {
        _ = new World();
        var road = MakeRoad("Road", Bend);
        road.Transform.Position = new Vector3(100, 0, 0);
        // The segment is passed by ref and handed from call to call, so a lookup can start from
        // where the last one ended.
        int segment = 0;
        Assert.True(Vector3.Distance(new Vector3(100, 0, 0), road.GetPoint(0f, ref segment)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(124, 2, 30), road.GetPoint(road.Length, ref segment)) < 1e-4f);
        // A distance past the end is clamped to the last point, not extended along the line.
        Assert.True(Vector3.Distance(new Vector3(124, 2, 30), road.GetPoint(road.Length + 50f, ref segment)) < 1e-4f);
        Assert.Equal(Bend.Length, road.MarkerCount);
        // Markers match the control points by index and are in world space, hence the 100 added to
        // X.
        Assert.Equal(new Vector3(100, 0, 0), road.GetMarkerPosition(0));
        Assert.Equal(new Vector3(108, 0, 18), road.GetMarkerPosition(2));
        Assert.Equal(road.Length, road.GetMarkerDistance(4), 4);
        // The smooth line is longer than the straight chords, and not by much.
        float chords = 0f;
        // The chords are 10 + 11.31 + 12 + 12.81, about 46.1, so the smoothed length may reach
        // about 50.7.
        for (int i = 1; i < Bend.Length; i++) chords += Vector3.Distance(Bend[i - 1], Bend[i]);
        Assert.InRange(road.Length, chords, chords * 1.1f);
    }

    [Fact]
    public void SmoothedDirectionTurnsWithoutJumpsAndFollowsTheLine()
    {
        _ = new World();
        var road = MakeRoad("Road", Bend);
        int segment = 0;
        var previous = road.GetDirection(0f, ref segment);
        Assert.True(Vector3.Dot(previous, Vector3.UnitZ) > 0.99f);
        float worst = 0f;
        // Starts one step in, because the direction at 0 is already held in previous.
        for (float d = 0.02f; d <= road.Length; d += 0.02f)
        {
            var dir = road.GetDirection(d, ref segment);
            Assert.Equal(1f, dir.Length(), 4);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            worst = MathF.Max(worst, Rotations.Rad2Deg * MathF.Acos(Math.Clamp(Vector3.Dot(dir, previous), -1f, 1f)));
            previous = dir;
            // It points where the line goes next.
            var ahead = Vector3.Normalize(road.GetPoint(MathF.Min(d + 0.05f, road.Length)) - road.GetPoint(MathF.Max(d - 0.05f, 0f)));
            Assert.True(Vector3.Dot(dir, ahead) > 0.99f, $"at {d}: {dir} vs {ahead}");
        }
        // Pieces are at most half a metre and bends are gentle: 2 cm of travel never turns more than a degree.
        Assert.True(worst < 1f, $"largest turn between samples {worst}°");
    }

    [Fact]
    public void RunningSegmentGivesTheSameAnswerWalkingEitherWay()
    {
        _ = new World();
        var road = MakeRoad("Road", Bend);
        int running = 0;
        var rnd = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            float d = (float)rnd.NextDouble() * road.Length;
            int fresh = 0;
            // Exact equality is meant: the starting segment may change how the search goes but not
            // its answer. Random distances make the running segment jump both forwards and
            // backwards.
            Assert.Equal(road.GetPoint(d, ref fresh), road.GetPoint(d, ref running));
        }
    }

    [Fact]
    public void MovingAControlPointReshapesTheRoad()
    {
        _ = new World();
        var road = MakeRoad("Road", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, road.Length, 3);
        // No rebuild is called; the next read of Length has to notice the moved child.
        road.Transform.GetChild(1).LocalPosition = new Vector3(0, 0, 20);
        Assert.Equal(20f, road.Length, 3);
        var extra = new SceneObject("Point").Transform; // a control point added later extends it
        extra.SetParent(road.Transform, false);
        extra.LocalPosition = new Vector3(0, 0, 30);
        Assert.Equal(30f, road.Length, 3);
        // The three child points are still there, so a length of 5 shows that Points takes
        // precedence over them.
        road.Points = new[] { Vector3.Zero, new Vector3(5, 0, 0) };
        Assert.Equal(5f, road.Length, 3);
        Assert.True(Vector3.Dot(road.GetDirection(2f), Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void NetworkListsTheScenesRoadsInOrderAndFindsTheRoadOnAnObject()
    {
        var world = new World();
        var a = MakeRoad("A", Vector3.Zero, Vector3.UnitZ);
        var b = MakeRoad("B", Vector3.Zero, Vector3.UnitX);
        var plain = new SceneObject("Plain");
        var network = RoadNetwork.Of(world.ActiveScene);
        // A scene and an object in that scene lead to the same network instance.
        Assert.Same(network, RoadNetwork.Of(plain));
        Assert.Equal(new[] { a, b }, network.Roads);
        Assert.Same(b, network.GetRoad(b.SceneObject));
        Assert.Null(network.GetRoad(plain));
        // A null object gives null, as does an object without a road; neither throws.
        Assert.Null(network.GetRoad(null));
        SceneObject.Destroy(a.SceneObject);
        // The destroyed road is gone from the network once a frame has run.
        world.RunFrame(1.0 / 60.0);
        Assert.Equal(new[] { b }, network.Roads);
        Assert.Empty(RoadNetwork.Of(world.CreateScene("Other")).Roads);
    }

    [Fact]
    public void SurfaceMeshIsALevelRibbonOfTheRoadsWidthFacingUp()
    {
        _ = new World();
        var road = MakeRoad("Road", Bend);
        road.Width = 4f;
        road.Transform.Position = new Vector3(5, 1, 0);
        var mesh = RoadMeshBuilder.Build(road);
        var s = mesh.Surface;
        // Each point of the line gives a left and a right vertex, and each gap between points two
        // triangles. A line of 5 points would have 10 vertices and 4 × 6 = 24 indices.
        Assert.Equal(road.Line.Length * 2, s.Vertices.Length);
        Assert.Equal((road.Line.Length - 1) * 6, s.Indices.Length);
        Assert.Equal(RoadMeshBuilder.AsphaltColor, s.Color);
        Assert.Equal("3D4250FF", s.Color.ToHex());
        for (int i = 0; i < s.Vertices.Length; i += 2)
        {
            // The pair is one road width apart and at equal height, so the surface does not bank
            // in bends or on the climb.
            Assert.Equal(4f, Vector3.Distance(s.Vertices[i], s.Vertices[i + 1]), 3);
            Assert.Equal(s.Vertices[i].Y, s.Vertices[i + 1].Y, 4);
        }
        // Vertices are local to the road object: the first pair straddles the origin.
        Assert.Equal(Vector3.Zero, (s.Vertices[0] + s.Vertices[1]) * 0.5f);
        AssertFacesUp(s);
        // Wider than its tightest bend: the inner edge may pinch to nothing but never folds over.
        road.Width = 8f;
        var wide = RoadMeshBuilder.Build(road);
        AssertFacesUp(wide.Surface);
        AssertFacesUp(wide.Lines);
        // There are two edge lines, each a ribbon with two vertices per line point. This reads the
        // mesh built at width 4, which the later width change does not alter.
        Assert.Equal(2 * road.Line.Length * 2, mesh.Lines.Vertices.Length);
        // The lines sit above the asphalt, so the two do not share a plane and flicker against
        // each other.
        Assert.True(mesh.Lines.Vertices[0].Y > s.Vertices[0].Y);
    }

    static void AssertFacesUp(RoadMeshPart part)
    {
        for (int i = 0; i < part.Indices.Length; i += 3)
        {
            var a = part.Vertices[part.Indices[i]];
            var n = Vector3.Cross(part.Vertices[part.Indices[i + 1]] - a, part.Vertices[part.Indices[i + 2]] - a);
            // The small negative tolerance lets through triangles pinched to no area, whose normal
            // is zero give or take rounding; a folded one would point clearly down.
            Assert.True(n.Y >= -1e-5f, $"triangle {i / 3}: {n}");
        }
    }

    [Fact]
    public void RoadsOfALoadedSceneJoinThatScenesNetworkInFileOrder()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "scenes"));
        // "Second" is written before "First", so the expected order can come only from the file,
        // not from sorting by name. One road gets its points from an array and the other from its
        // children, to cover both forms.
        File.WriteAllText(System.IO.Path.Combine(dir.Path, "scenes", "Track.json"), """
            { "objects": [
              { "name": "Roads", "children": [
                { "name": "Second", "position": [0, 0, 40], "components": [ { "type": "Road", "width": 4, "points": [[0, 0, 0], [0, 0, 10]] } ] },
                { "name": "First", "components": [ { "type": "Road" } ],
                  "children": [ { "name": "P0" }, { "name": "P1", "position": [0, 0, 30] } ] } ] } ] }
            """);
        var world = new World();
        var lib = world.AddModule(new ContentLibrary(dir.Path));
        var scene = lib.LoadScene("Track");
        var network = RoadNetwork.Of(scene);
        Assert.Equal(new[] { "Second", "First" }, network.Roads.Select(r => r.Name));
        // The scene the world started with keeps its own network, and the loaded roads must not
        // leak into it.
        Assert.Empty(RoadNetwork.Of(world.Scenes[0]).Roads);
        var second = network.GetRoad(world.Find("Roads/Second"));
        Assert.Equal(4f, second.Width);
        // The road's Z of 40 plus its last local point at 10 gives 50 in world space.
        Assert.Equal(new Vector3(0, 0, 50), second.GetPoint(second.Length));
        Assert.Equal(30f, network.GetRoad(world.Find("Roads/First")).Length, 3);
    }

    [Fact]
    public void RoadSurfaceDrawsTheRoadAndACopyDrawsItOnce()
    {
        _ = new World();
        var road = MakeRoad("Road", Bend);
        var surface = road.SceneObject.AddComponent<RoadSurface>();
        // The meshes are there as soon as the component is added, without a call to Rebuild.
        Assert.Equal(road.Line.Length * 2, surface.SurfaceRenderer.Mesh.VertexCount);
        Assert.Equal(RoadMeshBuilder.AsphaltColor, surface.SurfaceRenderer.Color);
        Assert.Equal(RoadMeshBuilder.LineColor, surface.LinesRenderer.Color);
        Assert.Null(surface.SurfaceRenderer.Mesh.Validate());

        var copy = SceneObject.Instantiate(road.SceneObject);
        // Cloning brings the two renderers along, so the copied RoadSurface must reuse them;
        // adding its own would give four and draw the road twice.
        Assert.Equal(2, copy.GetComponents<MeshRenderer>().Count);
        Assert.All(copy.GetComponents<MeshRenderer>(), r => Assert.NotNull(r.Mesh));

        // Edge lines switched off: a rebuild takes the old ones off the screen.
        surface.edgeLines = false;
        // The switch is followed by an explicit Rebuild, which must also clear the mesh of the
        // renderer it no longer fills.
        surface.Rebuild();
        Assert.Null(surface.LinesRenderer.Mesh);
    }
}
