/*
 * Builds a whole arena scene in code: floor, walls, cover, navigation graph, the player's car, its
 * opponents, a follow camera and the referee. Build runs from top to bottom and its order matters:
 * car templates are registered before any is loaded, and the player's car exists before the bots,
 * whose power is scaled from it. The cover array feeds both the visible blocks and the blocked
 * test behind the graph, which keeps the two in step. The class holds no changing state; what it
 * makes lives in the engine passed in.
 */
using System.Numerics;
using Content.Cars;
using Content.Scenes;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace Content.Arena;

/// <summary>
/// The last-car-standing arena: a walled square with blocks and pillars to hide behind, the player's current car
/// with its gun out, and five computer cars that hunt it (and each other) over a navigation grid laid around the
/// cover. The referee shows health and kills, and the result with the way back to the garage.
/// </summary>
public static class DeathmatchArena
{
    public const string Name = "deathmatch_arena";
    /// <summary>
    /// Must be at least 2: Build spreads the bots by dividing by BotCount - 1, and a count of 1
    /// would give 0 / 0 in float and a NaN position.
    /// </summary>
    public const int BotCount = 5;
    /// <summary>
    /// Metres from the centre to the middle line of each wall. Floor, walls and navigation grid
    /// scale with it, but the cover, the spawn points and the spacing of the painted lines are
    /// fixed numbers, so changing it means checking those too.
    /// </summary>
    public const float Half = 70f;

    /// <summary>The cover: centre and size of each block (metres).</summary>
    public static readonly (Vector3 at, Vector3 size)[] Cover =
    [
        (new(0f, 1.5f, 0f), new(10f, 3f, 10f)),
        (new(-30f, 1.5f, 25f), new(14f, 3f, 3f)),
        (new(30f, 1.5f, -25f), new(14f, 3f, 3f)),
        (new(30f, 1.5f, 28f), new(3f, 3f, 12f)),
        (new(-30f, 1.5f, -28f), new(3f, 3f, 12f)),
        (new(0f, 1.5f, 42f), new(18f, 3f, 2f)),
        (new(0f, 1.5f, -38f), new(8f, 3f, 2f)),
        (new(-48f, 2f, 0f), new(2.5f, 4f, 2.5f)),
        (new(48f, 2f, 0f), new(2.5f, 4f, 2.5f)),
        (new(-16f, 2f, -12f), new(2.5f, 4f, 2.5f)),
        (new(16f, 2f, 12f), new(2.5f, 4f, 2.5f)),
    ];

    public static void Build(Engine engine)
    {
        if (PhysicsWorld.Of(engine) is null) PhysicsWorld.Install(engine);
        var lit = new Material("arena_lit");
        // One metre thick and centred at -0.5, so its top is y = 0, the height the rest is placed
        // from. At 160 m wide it runs 9 m past the walls' outer faces.
        var ground = new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(Half * 2 + 20f, 1f, Half * 2 + 20f), new Color(0.3f, 0.31f, 0.3f));
        // A painted grid so speed and distance read.
        for (int i = -7; i <= 7; i++)
        {
            // Each line is 1 cm high with its underside at y = 0, so it stands just proud of the
            // slab instead of flickering into it.
            ground.Box(new Vector3(i * 10f, 0.005f, 0f), new Vector3(0.12f, 0.01f, Half * 2), new Color(0.42f, 0.43f, 0.4f));
            ground.Box(new Vector3(0f, 0.005f, i * 10f), new Vector3(Half * 2, 0.01f, 0.12f), new Color(0.42f, 0.43f, 0.4f));
        }
        var groundGo = new GameObject(engine, "Ground");
        groundGo.AddComponent<MeshFilter>().sharedMesh = ground.Build("arena_ground");
        groundGo.AddComponent<MeshRenderer>().sharedMaterial = lit;
        // The collider repeats the slab alone, so the painted lines are only seen and never bumped
        // over.
        var groundBox = groundGo.AddComponent<BoxCollider>();
        groundBox.center = new Vector3(0, -0.5f, 0);
        groundBox.size = new Vector3(Half * 2 + 20f, 1f, Half * 2 + 20f);

        var wall = new Color(0.55f, 0.2f, 0.16f);
        // Each wall is 142 m long and 2 m thick, reaching from -71 to 71, so neighbours overlap at
        // the corners and leave no gap. The inner faces stand at 69.
        Block(engine, lit, "Wall_N", new Vector3(0, 2f, Half), new Vector3(Half * 2 + 2f, 4f, 2f), wall);
        Block(engine, lit, "Wall_S", new Vector3(0, 2f, -Half), new Vector3(Half * 2 + 2f, 4f, 2f), wall);
        Block(engine, lit, "Wall_E", new Vector3(Half, 2f, 0), new Vector3(2f, 4f, Half * 2 + 2f), wall);
        Block(engine, lit, "Wall_W", new Vector3(-Half, 2f, 0), new Vector3(2f, 4f, Half * 2 + 2f), wall);
        for (int i = 0; i < Cover.Length; i++)
            Block(engine, lit, "Cover" + i, Cover[i].at, Cover[i].size, i % 2 == 0 ? new Color(0.62f, 0.6f, 0.55f) : new Color(0.85f, 0.7f, 0.22f));
        // Reads the Cover array, not the blocks just made: an obstacle added by a separate call to
        // Block would be unknown to the graph.
        BuildNavGraph(engine);

        new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();
        // One model stands for the whole catalogue here, because RegisterAll registers every model
        // together. It has to come before the first Load below.
        if (!engine.Resources.Contains(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)) CarAssembler.RegisterAll(engine);

        var prefs = engine.Services.Find<PlayerPrefs>();
        int slot = prefs?.GetInt(SaveKeys.Car) ?? 0;
        // The model chosen for this run wins over the one saved in the current slot. An empty name
        // makes Load return null, and the cheapest car steps in.
        string model = engine.Services.Find<CarChoice>()?.Model ?? prefs?.GetString(SaveKeys.CarPrefix(slot)) ?? "";
        var template = Load(engine, model) ?? Load(engine, CarCatalog.Cheapest.Name)!;
        // The origin starts 0.79 m up, which leaves the wheels 5 cm above the floor to settle onto
        // it.
        var playerGo = engine.Instantiate(template, new Vector3(0f, CarAssembler.GroundBelowOrigin + 0.05f, -55f), Quaternion.Identity);
        playerGo.name = SaveKeys.CarPrefix(slot);
        var player = playerGo.GetComponent<Car>()!;

        var bots = new Car[BotCount];
        var models = CarCatalog.Models.ToArray();
        for (int i = 0; i < BotCount; i++)
        {
            // Angles run from 45 to 315 degrees in equal steps, 67.5 apart for five bots, on a 52
            // m circle centred at z = 8. Bot 2, at 180 degrees, starts at (-52, 8).
            float a = MathF.PI * (0.25f + 1.5f * i / (BotCount - 1));
            var at = new Vector3(MathF.Cos(a) * 52f, CarAssembler.GroundBelowOrigin + 0.05f, MathF.Sin(a) * 52f + 8f);
            // Yaw that turns +Z towards the arena's centre: from (-52, 8) it is Atan2(52, -8),
            // about 99 degrees.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-at.X, -at.Z));
            var go = engine.Instantiate(Load(engine, models[engine.Random.Range(0, models.Length)].Name)!, at, facing);
            bots[i] = Bot(engine, go, i, player);
        }

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        // Eight metres behind the player's start, the same as the follow distance, so the view
        // begins close to where it will be held.
        camera.transform.position = new Vector3(0f, 4f, -63f);
        var follow = camera.AddComponent<FollowCamera>();
        follow.target = playerGo.transform;
        follow.distance = 8f;
        follow.height = 3f;

        ArenaReferee.Create(engine, player, bots);
    }

    static GameObject? Load(Engine engine, string model) =>
        model == "" ? null : engine.Resources.Load<GameObject>(Car_List.Folder + "/" + model);

    /// <summary>A computer car set for the chase: its pace-setter on the navigation grid, two wall sensors, the gun's aim point.</summary>
    static Car Bot(Engine engine, GameObject go, int index, Car player)
    {
        go.name = "Bot " + index;
        // Templates come tagged "Player", so without this a search by that tag would find the bots
        // as well.
        go.tag = "Bot";
        var bot = go.GetComponent<Car>()!;
        bot.AI = true;
        bot.aggressive_factor = engine.Random.Range(0.2f, 0.5f);
        // Power comes from the player's car, not the bot's own model, so a randomly drawn car
        // stays a fair match. With a player sum of 300 the bot gets roughly 288 to 345.
        bot.SHP = (int)(engine.Random.Range(0.96f, 1.15f) * (player.SHP + player.THP));
        var hull = go.GetComponent<BoxCollider>()!;
        // Sensors sit 0.15 m ahead of the hull's front face, outside the bot's own collider, and
        // 0.1 m in from its sides. A hull 4 m long and centred on the origin gives front = 2.15.
        float front = hull.center.Z + hull.size.Z * 0.5f + 0.15f, side = hull.size.X * 0.5f - 0.1f;
        bot.right_sensor = Sensor(go, "right_sensor", new Vector3(side, 0f, front), 25f);
        bot.left_sensor = Sensor(go, "left_sensor", new Vector3(-side, 0f, front), -25f);
        var driver = new GameObject(engine, "ai_driver");
        driver.transform.SetParent(go.transform, false);
        bot.ai_driver = driver.transform;
        // Unlike ai_driver, the agent is not a child of the car, so the car's motion doesn't drag
        // it along. It starts at the bot's position with speed 0.
        var agent = new GameObject(engine, "NavAgent " + index);
        agent.transform.position = go.transform.position;
        agent.AddComponent<NavMeshAgent>().speed = 0f;
        bot.NavAgent = agent;
        return bot;
    }

    /// <summary>
    /// Position and yaw (in degrees) are in the car's frame, so the sensor moves and turns with the
    /// car. Positive yaw turns it towards +X, the right side.
    /// </summary>
    static GameObject Sensor(GameObject car, string name, Vector3 at, float yaw)
    {
        var s = new GameObject(car.Engine, name);
        s.transform.SetParent(car.transform, false);
        s.transform.localPosition = at;
        s.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return s.gameObject;
    }

    /// <summary>A grid of points every 8 m clear of the cover and walls, each joined to its neighbours where the way between is clear.</summary>
    static void BuildNavGraph(Engine engine)
    {
        var graph = NavGraph.Of(engine);
        const float step = 8f, margin = 3f;
        // With Half at 70 this is 128 / 8 + 1 = 17 points a side, from -64 to 64. The range itself
        // keeps points 5 m off the walls' inner faces, since Blocked knows only the cover.
        int n = (int)((Half - 6f) * 2 / step) + 1;
        var ids = new int[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                var p = new Vector3(-(Half - 6f) + x * step, 0f, -(Half - 6f) + z * step);
                // -1 marks a point with no node. The whole table is filled before linking starts,
                // because links look ahead to later rows.
                ids[x, z] = Blocked(p, margin) ? -1 : graph.AddNode(p);
            }
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                if (ids[x, z] < 0) continue;
                // Half of the eight neighbours is enough: the other four directions would meet the
                // same pairs again from the far end.
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1), (1, 1), (1, -1) })
                {
                    int x2 = x + dx, z2 = z + dz;
                    if (x2 < 0 || z2 < 0 || x2 >= n || z2 >= n || ids[x2, z2] < 0) continue;
                    Vector3 a = graph[ids[x, z]], b = graph[ids[x2, z2]];
                    bool clear = true;
                    // Tests seven points between the ends, 1 m apart on a straight link and about
                    // 1.4 m on a diagonal. The ends were already found clear.
                    for (int k = 1; k < 8 && clear; k++) clear = !Blocked(Vector3.Lerp(a, b, k / 8f), margin);
                    if (clear) graph.Link(ids[x, z], ids[x2, z2]);
                }
            }
    }

    /// <summary>
    /// Tests a point against each cover rectangle grown by the margin, ignoring height. The middle
    /// block reaches 5 + 3 = 8 m, so the grid point (0, 0) is blocked while (8, 0), exactly on the
    /// edge, counts as clear.
    /// </summary>
    static bool Blocked(Vector3 p, float margin)
    {
        foreach (var (at, size) in Cover)
            if (MathF.Abs(p.X - at.X) < size.X / 2f + margin && MathF.Abs(p.Z - at.Z) < size.Z / 2f + margin) return true;
        return false;
    }

    /// <summary>
    /// The mesh is built around zero and placed by the transform, so a collider of the same size
    /// lines up without a centre of its own.
    /// </summary>
    static GameObject Block(Engine engine, Material material, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, size, color).Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
