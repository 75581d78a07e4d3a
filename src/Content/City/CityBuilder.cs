using System.Numerics;
using Game.city;
using Game.city.traffic;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Builds a laid-out city into an engine's scene: the tile meshes, and the named scene-data nodes other code finds
/// by name: "spawns", "events_poses", "Races" (one <see cref="Race"/> per course), "Path" (the traffic graph) and
/// "CityMap" (the map picture).
/// </summary>
public static class CityBuilder
{
    public const string RootName = "City";

    public static GameObject Build(Engine engine, CityLayout layout)
    {
        var root = new GameObject(engine, RootName);
        var material = new Material("city");
        var facades = new Material[CityMesher.FacadeCount];
        facades[0] = material;
        facades[CityMesher.TowerFacade] = FacadeTextures.Facade("tower facade", FacadeTextures.Tower());
        facades[CityMesher.OfficeFacade] = FacadeTextures.Facade("office facade", FacadeTextures.Office());
        facades[CityMesher.HouseFacade] = FacadeTextures.Facade("house facade", FacadeTextures.House());
        var (tiles, details, outskirts) = CityMesher.Build(layout);
        var tileRoot = Child(engine, root.transform, "Tiles");
        foreach (var (name, mesh) in tiles) Drawn(engine, tileRoot.transform, name, mesh, material).GetComponent<MeshRenderer>()!.sharedMaterials = facades;
        var detailRoot = Child(engine, root.transform, "Details");
        var detailTiles = details.Select(d => Drawn(engine, detailRoot.transform, d.name, d.mesh, material)).ToArray();
        root.AddComponent<DetailCuller>().SetTiles(detailTiles);
        Drawn(engine, root.transform, "Outskirts", outskirts, material);

        BuildColliders(engine, root.transform, layout);
        BuildSpawns(engine, layout);
        BuildEventPoses(engine, layout);
        BuildRaces(engine, layout);
        BuildTraffic(engine, layout);
        var map = new GameObject(engine, "CityMap").AddComponent<CityMap>();
        map.texture = CityMapPainter.Paint(layout);
        map.worldMin = layout.MapMin;
        map.worldMax = layout.MapMax;
        return root;
    }

    static void BuildColliders(Engine engine, Transform parent, CityLayout layout)
    {
        var node = Child(engine, parent, "Colliders");
        foreach (var box in CitySolids.Boxes(layout))
        {
            var go = Child(engine, node.transform, box.Kind);
            go.transform.SetPositionAndRotation(box.Center, Rotations.Euler(0f, box.Yaw, 0f));
            go.AddComponent<BoxCollider>().size = box.Size;
        }
        foreach (var ramp in layout.Ramps)
        {
            var (v, t) = CitySolids.RampWedge(ramp);
            Child(engine, node.transform, "ramp").AddComponent<MeshCollider>().SetMesh(v, t);
        }
    }

    static GameObject Child(Engine engine, Transform parent, string name)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        return go;
    }

    static GameObject Drawn(Engine engine, Transform parent, string name, Mesh mesh, Material material)
    {
        var go = Child(engine, parent, name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static GameObject Posed(Engine engine, Transform parent, string name, Pose pose)
    {
        var go = Child(engine, parent, name);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return go;
    }

    /// <summary>Cars are placed by their body: a spawn or grid slot sits where a car's origin rests above the road.</summary>
    public const float CarRestHeight = Cars.CarAssembler.GroundBelowOrigin + 0.05f;

    static Pose Lifted(Pose pose) => pose with { Position = pose.Position + new Vector3(0f, CarRestHeight, 0f) };

    static void BuildSpawns(Engine engine, CityLayout layout)
    {
        var node = new GameObject(engine, "spawns");
        for (int i = 0; i < layout.Spawns.Count; i++) Posed(engine, node.transform, $"spawn {i}", Lifted(layout.Spawns[i]));
    }

    static void BuildEventPoses(Engine engine, CityLayout layout)
    {
        var node = new GameObject(engine, "events_poses");
        for (int i = 0; i < layout.EventPoses.Count; i++) Posed(engine, node.transform, $"event pose {i}", layout.EventPoses[i]);
    }

    static readonly Color routeColor = new(1f, 0.55f, 0.1f);

    /// <summary>Size of a checkpoint's trigger: across the road, up, along the road.</summary>
    // Wide enough for a car running wide out of a corner onto the pavement.
    public static readonly Vector3 CheckpointGate = new(CityLayout.RoadWidth + 16f, 6f, 4f);

    /// <summary>Reach of a traffic point, metres: a car whose origin comes this close has reached it.</summary>
    public const float PathPointRadius = Traffic.TrafficTuning.PointReach;

    static void BuildRaces(Engine engine, CityLayout layout)
    {
        var node = new GameObject(engine, "Races");
        var lineMaterial = new Material("route line", ShaderKind.Unlit);
        var marksMaterial = new Material("course marks", ShaderKind.Unlit);
        var gateMesh = CourseGuidance.Gate(CheckpointGate.X - 4f);
        foreach (var course in layout.Courses)
        {
            var go = Child(engine, node.transform, course.Name);
            var race = go.AddComponent<Race>();
            race.race_type = course.Kind;

            var grid = Child(engine, go.transform, "spawn_points");
            for (int i = 0; i < course.Grid.Length; i++) Posed(engine, grid.transform, $"slot {i}", Lifted(course.Grid[i]));
            race.spawn_points = grid.transform;

            var cps = Child(engine, go.transform, "checkpoints");
            for (int i = 0; i < course.Checkpoints.Length; i++)
            {
                var cp = Posed(engine, cps.transform, $"checkpoint {i}", course.Checkpoints[i]);
                cp.AddComponent<Checkpoint>().race = race;
                // A gate across the whole road, tall enough for any car, thin along the way it is passed.
                var gate = cp.AddComponent<BoxCollider>();
                gate.isTrigger = true;
                gate.center = new Vector3(0f, CheckpointGate.Y * 0.5f + 0.1f, 0f);
                gate.size = CheckpointGate;
                // The gate the player sees; the race raises only the next one.
                var arch = Drawn(engine, cp.transform, Game.city.Gameplay_UI.GateName, gateMesh, marksMaterial);
                arch.SetActive(false);
            }
            race.checkpoints = cps.transform;

            var line = Drawn(engine, go.transform, "roadLine", RouteLine(course), lineMaterial);
            line.SetActive(false);
            race.roadLine = line;

            var path = Child(engine, go.transform, "path");
            for (int i = 0; i < course.Waypoints.Length; i++)
                Child(engine, path.transform, $"waypoint {i}").transform.position = course.Waypoints[i];
            race.path = path.transform;

            var boards = Child(engine, go.transform, "chevrons");
            CourseGuidance.PlaceBoards(engine, boards.transform, course.Waypoints, course.Closed, marksMaterial);
        }
    }

    /// <summary>A flat band along the route a little above the road, with arrow marks every 20 m.</summary>
    static Mesh RouteLine(Course course)
    {
        var b = new MeshBuilder();
        var pts = Geo.Resample(course.Route, 4f);
        const float y = 0.05f, hw = 0.6f;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vector2 d = Vector2.Normalize(pts[i + 1] - pts[i]), r = Geo.Right(d);
            b.Quad(Geo.World(pts[i] - r * hw, y), Geo.World(pts[i + 1] - r * hw, y), Geo.World(pts[i + 1] + r * hw, y), Geo.World(pts[i] + r * hw, y), routeColor);
            if (i % 5 == 2)
            {
                Vector2 tip = pts[i] + d * 2.5f, l = pts[i] - r * 2f, rr = pts[i] + r * 2f;
                b.Triangle(Geo.World(l, y + 0.01f), Geo.World(tip, y + 0.01f), Geo.World(rr, y + 0.01f), routeColor);
            }
        }
        return b.Build("route " + course.Name);
    }

    static void BuildTraffic(Engine engine, CityLayout layout)
    {
        var node = new GameObject(engine, "Path");
        var graph = node.AddComponent<Game.city.traffic.Path>();
        var points = new PathPoint[layout.Traffic.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var t = layout.Traffic[i];
            var go = Child(engine, node.transform, $"point {i}");
            go.transform.SetPositionAndRotation(t.Position, Rotations.Euler(0f, Geo.Yaw(t.Direction), 0f));
            points[i] = go.AddComponent<PathPoint>();
            // No trigger per point: the traffic finds points and cars within reach through a grid of its own.
            points[i].colliderRadius = PathPointRadius;
        }
        for (int i = 0; i < points.Length; i++)
            points[i].connectedPoints = layout.Traffic[i].Next.Select(n => points[n]).ToArray();
        graph.pathPoints = points;
    }
}
