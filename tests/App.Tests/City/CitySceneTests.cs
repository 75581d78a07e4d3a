/*
 * Checks the city once it is built into an engine: the layout is the expected data, and the
 * scene's nodes are looked up by name and compared with it. BuiltCityFixture makes one engine and
 * scene that the CitySceneTests share, so those tests must leave the nodes unchanged.
 * CitySceneFrameTests builds its own engine because it advances time and measures allocation.
 * Scene children keep the order of the layout's lists, so most comparisons pair them by index.
 */
using System.Numerics;
using Content.City;
using Game.city;
using Game.city.traffic;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Storage;

namespace App.Tests.City;

/// <summary>The city built into an engine (no window): the named nodes other code finds, and the map picture.</summary>
public sealed class BuiltCityFixture : IDisposable
{
    public BuiltCityFixture()
    {
        // RethrowExceptions makes an exception inside the engine surface as a test failure instead
        // of ending up only in the log.
        Engine = new Engine(new EngineOptions { Seed = 1, RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        Layout = CityGenerator.Generate(CityScene.Seed);
        CityBuilder.Build(Engine, Layout);
    }

    public Engine Engine { get; }
    public CityLayout Layout { get; }

    public void Dispose() => Engine.Dispose();
}

public class CitySceneTests(BuiltCityFixture city) : IClassFixture<BuiltCityFixture>
{
    readonly Engine engine = city.Engine;
    readonly CityLayout layout = city.Layout;

    /// <summary>
    /// Turns a missing node into a failure that names it, so the tests can use the result without a
    /// null check.
    /// </summary>
    Transform Node(string name) => engine.Find(name)?.transform ?? throw new Xunit.Sdk.XunitException($"no node '{name}'");

    [Fact]
    public void SpawnsAndEventPoses_AreChildrenPosedOnTheRoads()
    {
        var spawns = Node("spawns");
        Assert.True(spawns.childCount >= 8);
        for (int i = 0; i < spawns.childCount; i++)
        {
            var t = spawns.GetChild(i);
            Assert.True(layout.Network.IsOnRoad(new Vector2(t.position.X, t.position.Z), 1f), $"spawn {i} at {t.position}");
            // The car faces along the lane it stands in.
            var nearest = layout.Traffic.MinBy(p => Vector3.DistanceSquared(p.Position, t.position))!;
            // The nearest traffic point stands for the lane. A dot product above 0.9 allows about
            // 25° of deviation, while a car facing against the lane would score near -1.
            Assert.True(Vector2.Dot(nearest.Direction, new Vector2(t.forward.X, t.forward.Z)) > 0.9f, $"spawn {i} faces across or against its lane");
        }
        Assert.True(Node("events_poses").childCount >= 40);
    }

    [Fact]
    public void Races_CarryTheirGridCheckpointsLineAndPath()
    {
        var races = Node("Races");
        // Equal counts come first because the loop pairs race i with course i.
        Assert.Equal(layout.Courses.Count, races.childCount);
        for (int i = 0; i < races.childCount; i++)
        {
            var race = races.GetChild(i).GetComponent<Race>();
            Assert.NotNull(race);
            Assert.Equal(layout.Courses[i].Kind, race.race_type);
            Assert.Equal(6, race.spawn_points!.childCount);
            Assert.True(race.checkpoints!.childCount >= 3);
            for (int k = 0; k < race.checkpoints.childCount; k++)
            {
                var cp = race.checkpoints.GetChild(k).GetComponent<Checkpoint>();
                // Each checkpoint must refer back to this very race object and carry its child
                // position as its index; a link to another race would fail Same.
                Assert.Same(race, cp!.race);
                Assert.Equal(k, cp.Index);
            }
            Assert.False(race.roadLine!.activeSelf, "the route line is shown only while the race runs");
            // The mesh must already exist while the line is hidden, so showing it only takes
            // activating the object.
            Assert.True(race.roadLine.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 0);
            Assert.Equal(layout.Courses[i].Waypoints.Length, race.path!.childCount);
            // One waypoint from inside the chain is compared as a sample, to catch children added
            // in another order; the count alone would not show that.
            Assert.Equal(layout.Courses[i].Waypoints[3], race.path.GetChild(3).position);
        }
    }

    [Fact]
    public void PathNode_HoldsEveryTrafficPointWithItsEdges()
    {
        var path = Node("Path").GetComponent<Game.city.traffic.Path>()!;
        Assert.Equal(layout.Traffic.Count, path.pathPoints.Length);
        // A stride of 97 samples the long list cheaply: points 0, 97, 194 and so on. The check
        // after the loop covers all points for missing edges.
        for (int i = 0; i < path.pathPoints.Length; i += 97)
        {
            var p = path.pathPoints[i];
            Assert.Equal(layout.Traffic[i].Position, p.transform.position);
            // Next holds indices into the traffic list, and pathPoints uses the same numbering, so
            // mapping them gives the expected neighbours in their expected order.
            Assert.Equal(layout.Traffic[i].Next.Select(n => path.pathPoints[n]), p.connectedPoints);
        }
        Assert.All(path.pathPoints, p => Assert.NotEmpty(p.connectedPoints));
    }

    [Fact]
    public void TileMeshes_StayInSixteenBitIndices_AndAreSplitForCulling()
    {
        var tiles = Node(CityBuilder.RootName).Find("Tiles")!;
        Assert.True(tiles.childCount >= 50, $"only {tiles.childCount} tiles");
        // Inactive objects are included so that hidden meshes, such as the race lines, are held to
        // the limit too.
        var renderers = engine.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        // With at most 65535 vertices the highest index is 65534, which fits in 16 bits.
        Assert.All(renderers, r => Assert.True(r.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount <= ushort.MaxValue, r.gameObject.name));
        var first = tiles.GetChild(0).GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // A tile may stick out of its square by up to 60 m in total, since geometry can cross the
        // border; a mesh spanning the whole city would fail.
        Assert.True(first.size.X <= CityMesher.TileSize + 60f && first.size.Z <= CityMesher.TileSize + 60f, $"tile bounds {first.size}");
    }

    [Theory]
    [InlineData(0f, 0f, "road")]          // the central junction
    [InlineData(80f, 80f, "park")]        // the central park
    [InlineData(0f, 950f, "water")]       // out in the harbour
    [InlineData(-160f, -600f, "road")]    // an avenue
    public void MapPicture_PutsWorldPointsWhereTheMapRuleSays(float x, float z, string expected)
    {
        var map = Node("CityMap").GetComponent<CityMap>()!;
        Assert.Equal(1024, map.texture!.width);
        var px = map.WorldToPixel(new Vector3(x, 0f, z));
        // The cast cuts the fractional position down to the pixel that contains it.
        var c = map.texture.GetPixel((int)px.X, (int)px.Y);
        Color want = expected switch { "road" => CityMapPainter.Road, "park" => CityMapPainter.Park, _ => CityMapPainter.Water };
        // A tolerance of 0.02 is about 5 steps of 255, enough for rounding in 8-bit colour.
        Assert.True(MathF.Abs(c.r - want.r) < 0.02f && MathF.Abs(c.g - want.g) < 0.02f && MathF.Abs(c.b - want.b) < 0.02f,
            $"pixel {px} of world ({x}, {z}) is {c}, not {expected}");
    }

    [Fact]
    public void MapPicture_IsOrientedLikeMapPoints()
    {
        // Two world points: their picture offset must point the same way as their map-point offset (picture rows
        // grow downwards, map y grows upwards).
        var map = Node("CityMap").GetComponent<CityMap>()!;
        // The points differ by 550 m in x and 520 m in z, so neither offset is zero and a mirrored
        // axis shows up as a wrong sign.
        Vector3 a = new(-300f, 0f, 100f), b = new(250f, 0f, -420f);
        Vector2 dp = map.WorldToPixel(b) - map.WorldToPixel(a);
        Vector2 dm = CityMap.MapPoint(b, 1f) - CityMap.MapPoint(a, 1f);
        Assert.True(MathF.Sign(dp.X) == MathF.Sign(dm.X) && MathF.Sign(dp.Y) == -MathF.Sign(dm.Y), $"picture {dp} vs map {dm}");
        // Hung at its map centre with its map size, the picture's pixel for a world point sits at that point's map point.
        float scale = 0.37f;
        Vector2 size = map.MapSize(scale), centre = map.MapCentre(scale);
        Vector2 px = map.WorldToPixel(b);
        // Converts the pixel to a fraction of the picture measured from its middle, with y
        // flipped. A pixel three quarters across and one quarter down gives +0.25 of the width and
        // +0.25 of the height.
        Vector2 placed = centre + new Vector2((px.X / map.texture!.width - 0.5f) * size.X, (0.5f - px.Y / map.texture.height) * size.Y);
        Assert.True(Vector2.Distance(placed, CityMap.MapPoint(b, scale)) < 1e-3f, $"{placed} vs {CityMap.MapPoint(b, scale)}");
    }
}

public class CitySceneFrameTests
{
    [Fact]
    public void CityWithViewer_RunsFramesWithoutAllocating()
    {
        string data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "citydrift-city-" + Guid.NewGuid().ToString("N"));
        // The frames run in their own method so that its using declarations dispose the store and
        // the engine before the folder is deleted, even when an assertion fails.
        try { RunFrames(data); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    static void RunFrames(string data)
    {
        using var engine = new Engine(new EngineOptions
        {
            Seed = 1, RethrowExceptions = true, Log = new DebugLog(echoToConsole: false),
            Application = new Application { DataDirectory = data },
        });
        // Installed before the scene is built, and disposed before the engine because using
        // declarations unwind in reverse order.
        using var store = PlayerPrefs.Install(engine);
        // The city with its stand-in viewer camera (the playable scene adds the car and the controller to the same city).
        CityScene.Build(engine);
        var camera = Camera.MainOf(engine);
        Assert.NotNull(camera);
        // One fixed step per rendered frame, in this call order, keeps the run deterministic at 60
        // frames a second.
        void Frame()
        {
            engine.BeginFrame(1f / 60f);
            engine.RunFixedStep();
            engine.RunFrameUpdate();
            engine.EndFrame();
        }
        // Warm up past the first switch of the viewer (street drive, then the view from above).
        for (int i = 0; i < 700; i++) Frame();
        Assert.True(camera!.transform.position.Y > 100f, "after ten seconds the viewer is above the city");
        // The counter covers only the current thread, so other tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames");
    }
}
