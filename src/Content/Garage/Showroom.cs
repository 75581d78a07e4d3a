/*
 * Models the garage room around the origin from coloured boxes and cylinders and reports which
 * props block the camera. Build gathers shapes in MeshBuilders, and Solid turns a builder into a
 * scene object with either the lit or the unlit material. Freestanding props are modelled with
 * their floor point at the local origin, then placed in the room by Prop or by a loop that shares
 * one mesh. Box pairs each with a local-space PropBox, and the list of those pairs is the result.
 * Heights are measured from the floor surface at y = 0.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Garage;

/// <summary>
/// The garage room: a dark tiled floor, a turntable under a pool of light, walls with an accent stripe, ceiling
/// light strips, and workshop props (tyre stacks, tool cabinets, a bench, a lift, pillars) the camera keeps out of.
/// </summary>
public static class Showroom
{
    /// <summary>
    /// Half the inner side of the square room: the wall faces stand at 11 on each axis, so the
    /// floor is 22 by 22. Walls, stripe, cabinets, workbench and lift are placed from it, while
    /// pillars, tyres, shelf and cones have fixed positions and would not follow a change.
    /// </summary>
    public const float HalfSize = 11f;
    public const float WallHeight = 6f;
    public const float TurntableRadius = 3.2f;
    /// <summary>
    /// Height of the turntable body above the floor; the inlaid disc on it reaches slightly higher,
    /// to 0.126.
    /// </summary>
    public const float TurntableTop = 0.12f;

    public static readonly Color Accent = new(1f, 0.55f, 0.12f);
    static readonly Color floorDark = new(0.13f, 0.14f, 0.17f);
    static readonly Color floorLine = new(0.2f, 0.21f, 0.25f);
    static readonly Color wall = new(0.21f, 0.23f, 0.28f);
    static readonly Color wallLow = new(0.15f, 0.16f, 0.2f);
    static readonly Color steel = new(0.55f, 0.57f, 0.62f);
    static readonly Color rubber = new(0.07f, 0.07f, 0.08f);
    static readonly Color cabinetRed = new(0.72f, 0.12f, 0.1f);

    /// <summary>Builds the room; returns the props the camera must not pass through, each with its local box.</summary>
    public static List<PropBox> Build(Engine engine)
    {
        // Two materials serve the whole room, so a change to either shows on every object that
        // uses it. Colours come from the mesh builders, not from the material.
        var lit = new Material("garage_lit");
        var glow = new Material("garage_glow", ShaderKind.Unlit);
        var props = new List<PropBox>();

        // Floor: tiles as thin raised seams, so the room reads as a workshop floor.
        var floor = new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), new Vector3(HalfSize * 2f, 1f, HalfSize * 2f), floorDark);
        // Eleven seams run each way, 2 apart from -10 to 10, and join the slab in a single mesh.
        // They rise to 0.004, just enough to stand clear of the floor surface.
        for (int i = -5; i <= 5; i++)
        {
            floor.Box(new Vector3(i * 2f, 0.002f, 0f), new Vector3(0.04f, 0.004f, HalfSize * 2f), floorLine);
            floor.Box(new Vector3(0f, 0.002f, i * 2f), new Vector3(HalfSize * 2f, 0.004f, 0.04f), floorLine);
        }
        Solid(engine, "Floor", floor, lit);

        // The car spot: a bright pool, the turntable and its glowing rim.
        Solid(engine, "Light Pool", new MeshBuilder().CylinderY(new Vector3(0f, 0.006f, 0f), 4.4f, 0.008f, 48, new Color(0.3f, 0.31f, 0.36f)), glow);
        Solid(engine, "Turntable", new MeshBuilder()
            .CylinderY(new Vector3(0f, TurntableTop * 0.5f, 0f), TurntableRadius, TurntableTop, 48, new Color(0.24f, 0.25f, 0.29f))
            .CylinderY(new Vector3(0f, TurntableTop + 0.003f, 0f), TurntableRadius * 0.8f, 0.006f, 48, new Color(0.3f, 0.31f, 0.35f)), lit);
        // The rim is 0.06 wider than the turntable but only 0.6 of its height, from 0.024 to
        // 0.096, so it shows as a band round the side and stays below the top.
        Solid(engine, "Turntable Rim", new MeshBuilder().CylinderY(new Vector3(0f, TurntableTop * 0.5f, 0f), TurntableRadius + 0.06f, TurntableTop * 0.6f, 48, Accent), glow);

        // Walls with a darker skirting and an accent stripe at eye height.
        var walls = new MeshBuilder();
        for (int side = 0; side < 4; side++)
        {
            // Each side is modelled once at positive z and turned about the room's centre in
            // quarter turns, so one set of offsets serves four walls.
            var turn = Matrix4x4.CreateRotationY(side * MathF.PI / 2f);
            // The inner face lies at z = 11 and the outer at 11.4. The extra 0.8 of length takes
            // each wall to 11.4 sideways as well, which closes the corners.
            walls.Box(new Vector3(0f, WallHeight / 2f, HalfSize + 0.2f), new Vector3(HalfSize * 2f + 0.8f, WallHeight, 0.4f), wall, turn);
            walls.Box(new Vector3(0f, 0.4f, HalfSize - 0.02f), new Vector3(HalfSize * 2f, 0.8f, 0.06f), wallLow, turn);
            for (int p = -4; p <= 4; p++)
                walls.Box(new Vector3(p * 2.4f, 3.2f, HalfSize - 0.03f), new Vector3(0.06f, 4.4f, 0.04f), wallLow, turn);
        }
        walls.Box(new Vector3(0f, WallHeight + 0.1f, 0f), new Vector3(HalfSize * 2f + 0.8f, 0.2f, HalfSize * 2f + 0.8f), new Color(0.1f, 0.1f, 0.12f));
        // The room's light stands in for a studio's lamps, so its shell casts no sun shadow over the car.
        Solid(engine, "Walls", walls, lit).GetComponent<MeshRenderer>()!.castShadows = false;
        var stripe = new MeshBuilder();
        // The stripe spans z 10.93 to 10.97, in front of the wall ribs that begin at 10.95, so the
        // ribs do not cut through it. It has its own mesh because it needs the unlit material.
        for (int side = 0; side < 4; side++)
            stripe.Box(new Vector3(0f, 1.5f, HalfSize - 0.05f), new Vector3(HalfSize * 2f, 0.12f, 0.04f), Accent, Matrix4x4.CreateRotationY(side * MathF.PI / 2f));
        Solid(engine, "Accent Stripe", stripe, glow);

        // Ceiling light strips over the turntable and along the room.
        var strips = new MeshBuilder();
        for (int i = -1; i <= 1; i++)
            strips.Box(new Vector3(i * 1.6f, WallHeight - 0.05f, 0f), new Vector3(0.25f, 0.06f, 5f), new Color(0.95f, 0.96f, 1f));
        // Stepping by 2 skips the middle, giving x = -7.5 and 7.5 only; with z at -6, 0 and 6 that
        // adds six side strips to the three over the turntable.
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j++)
                strips.Box(new Vector3(i * 7.5f, WallHeight - 0.05f, j * 6f), new Vector3(3f, 0.06f, 0.25f), new Color(0.85f, 0.87f, 0.92f));
        Solid(engine, "Ceiling Lights", strips, glow);

        // Props, each on its own so the camera ray can stop on it.
        props.Add(Box(Prop(engine, "Pillar NE", new MeshBuilder().Box(new Vector3(0f, WallHeight / 2f, 0f), new Vector3(0.6f, WallHeight, 0.6f), wall)
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.64f, 1f, 0.64f), Accent), lit, new Vector3(6.5f, 0f, 6.5f)), new Vector3(0.6f, WallHeight, 0.6f)));
        props.Add(Box(Prop(engine, "Pillar NW", new MeshBuilder().Box(new Vector3(0f, WallHeight / 2f, 0f), new Vector3(0.6f, WallHeight, 0.6f), wall)
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.64f, 1f, 0.64f), Accent), lit, new Vector3(-6.5f, 0f, 6.5f)), new Vector3(0.6f, WallHeight, 0.6f)));
        props.Add(Box(Prop(engine, "Pillar SE", new MeshBuilder().Box(new Vector3(0f, WallHeight / 2f, 0f), new Vector3(0.6f, WallHeight, 0.6f), wall)
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.64f, 1f, 0.64f), Accent), lit, new Vector3(6.5f, 0f, -6.5f)), new Vector3(0.6f, WallHeight, 0.6f)));
        props.Add(Box(Prop(engine, "Pillar SW", new MeshBuilder().Box(new Vector3(0f, WallHeight / 2f, 0f), new Vector3(0.6f, WallHeight, 0.6f), wall)
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.64f, 1f, 0.64f), Accent), lit, new Vector3(-6.5f, 0f, -6.5f)), new Vector3(0.6f, WallHeight, 0.6f)));

        var tyres = new MeshBuilder();
        // Each tyre is 0.22 high on a step of 0.23, leaving a gap of 0.01 that separates them to
        // the eye. The thin disc on the last one ends at 0.223 + 0.69 + 0.002 = 0.915, just inside
        // the 0.92 of the camera box.
        for (int k = 0; k < 4; k++)
            tyres.CylinderY(new Vector3(0f, 0.11f + k * 0.23f, 0f), 0.34f, 0.22f, 20, rubber, 0.34f)
                 .CylinderY(new Vector3(0f, 0.223f + k * 0.23f, 0f), 0.2f, 0.004f, 20, new Color(0.2f, 0.2f, 0.22f));
        var tyreMesh = tyres.Build("tyre stack");
        Vector3[] tyreSpots = [new(3.9f, 0f, 2.2f), new(4.6f, 0f, 2.6f), new(-8.5f, 0f, 8.4f), new(-7.7f, 0f, 8.8f), new(8.6f, 0f, -8.2f)];
        // The stacks share one mesh but are separate objects, because each needs its own camera
        // box. The nearest spot, (3.9, 2.2), is about 4.48 from the centre, so a tyre of radius
        // 0.34 stays clear of the rim at 3.26.
        for (int i = 0; i < tyreSpots.Length; i++)
        {
            var stack = new GameObject(engine, "Tyre Stack " + i);
            stack.AddComponent<MeshFilter>().sharedMesh = tyreMesh;
            stack.AddComponent<MeshRenderer>().sharedMaterial = lit;
            stack.transform.position = tyreSpots[i];
            props.Add(Box(stack, new Vector3(0.7f, 0.92f, 0.7f)));
        }

        var cabinet = new MeshBuilder().Box(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 1.1f, 0.6f), cabinetRed)
            .Box(new Vector3(0f, 1.12f, 0f), new Vector3(1.84f, 0.04f, 0.64f), steel);
        for (int d = 0; d < 5; d++) cabinet.Box(new Vector3(0f, 0.18f + d * 0.2f, -0.31f), new Vector3(1.6f, 0.02f, 0.02f), steel);
        var cabinetMesh = cabinet.Build("tool cabinet");
        // Both cabinets share one mesh as well. Their centres are 2.1 apart and the tops are 1.84
        // wide, so 0.26 remains between them.
        foreach (var (name, x) in new[] { ("Tool Cabinet A", -3.5f), ("Tool Cabinet B", -1.4f) })
        {
            var go = new GameObject(engine, name);
            go.AddComponent<MeshFilter>().sharedMesh = cabinetMesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = lit;
            go.transform.position = new Vector3(x, 0f, HalfSize - 0.5f);
            go.transform.rotation = Rotations.Euler(0f, 180f, 0f);
            props.Add(Box(go, new Vector3(1.8f, 1.14f, 0.6f)));
        }

        // The accent box on the bench is 0.26 high and centred at 1.05, so it rests on the worktop
        // at 0.92 and ends at 1.18, within the box height of 1.2.
        props.Add(Box(Prop(engine, "Workbench", new MeshBuilder()
            .Box(new Vector3(0f, 0.88f, 0f), new Vector3(2.6f, 0.08f, 0.9f), new Color(0.45f, 0.3f, 0.18f))
            .Box(new Vector3(-1.2f, 0.42f, 0f), new Vector3(0.08f, 0.84f, 0.8f), steel)
            .Box(new Vector3(1.2f, 0.42f, 0f), new Vector3(0.08f, 0.84f, 0.8f), steel)
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.05f, 0.8f), steel)
            .Box(new Vector3(0.6f, 1.05f, 0.1f), new Vector3(0.5f, 0.26f, 0.3f), Accent), lit, new Vector3(3.2f, 0f, HalfSize - 0.6f)), new Vector3(2.6f, 1.2f, 0.9f)));

        // The quarter turn lays the 3.3 width along the side wall and points the arms, modelled
        // towards positive z, into the room. The camera box turns with the prop since it is local,
        // and it fills the opening between the posts too.
        props.Add(Box(Prop(engine, "Car Lift", new MeshBuilder()
            .Box(new Vector3(-1.5f, 1.8f, 0f), new Vector3(0.3f, 3.6f, 0.3f), new Color(0.2f, 0.35f, 0.7f))
            .Box(new Vector3(1.5f, 1.8f, 0f), new Vector3(0.3f, 3.6f, 0.3f), new Color(0.2f, 0.35f, 0.7f))
            .Box(new Vector3(0f, 3.55f, 0f), new Vector3(3.3f, 0.2f, 0.3f), new Color(0.2f, 0.35f, 0.7f))
            .Box(new Vector3(-1f, 0.5f, 0.9f), new Vector3(0.12f, 0.08f, 1.6f), steel)
            .Box(new Vector3(1f, 0.5f, 0.9f), new Vector3(0.12f, 0.08f, 1.6f), steel), lit, new Vector3(-HalfSize + 1f, 0f, -2f), 90f), new Vector3(3.3f, 3.6f, 0.4f)));

        // A tall parts shelf just off the turntable: orbiting that way, the camera stops in front of it.
        var shelf = new MeshBuilder();
        for (int k = 0; k < 4; k++) shelf.Box(new Vector3(0f, 0.1f + k * 0.75f, 0f), new Vector3(0.6f, 0.05f, 2.2f), steel);
        shelf.Box(new Vector3(0f, 1.2f, -1.08f), new Vector3(0.6f, 2.4f, 0.05f), new Color(0.2f, 0.35f, 0.7f))
             .Box(new Vector3(0f, 1.2f, 1.08f), new Vector3(0.6f, 2.4f, 0.05f), new Color(0.2f, 0.35f, 0.7f));
        Color[] boxes = [new(0.75f, 0.6f, 0.35f), Accent, new(0.55f, 0.56f, 0.6f), new(0.8f, 0.2f, 0.15f)];
        // Three rows of three boxes stand on the lower boards and the top one stays empty. Adding
        // row and column shifts the colours by one per row: row 0 takes colours 0, 1, 2 and row 2
        // takes 2, 3, 0.
        for (int k = 0; k < 3; k++)
            for (int b = 0; b < 3; b++)
                shelf.Box(new Vector3(0f, 0.32f + k * 0.75f, -0.65f + b * 0.65f), new Vector3(0.45f, 0.38f, 0.5f), boxes[(k + b) % boxes.Length]);
        // The shelf's near face is at x = -3.8, about 0.54 outside the turntable rim. Moving it
        // closer could put it in the way of the turntable.
        props.Add(Box(Prop(engine, "Parts Shelf", shelf, lit, new Vector3(-4.1f, 0f, 0.8f)), new Vector3(0.6f, 2.4f, 2.2f)));

        var cones = new MeshBuilder();
        for (int i = 0; i < 3; i++)
            cones.CylinderY(new Vector3(i * 0.5f, 0.3f, 0f), 0.16f, 0.6f, 14, Accent, 0.03f)
                 .Box(new Vector3(i * 0.5f, 0.02f, 0f), new Vector3(0.38f, 0.04f, 0.38f), Accent);
        // The cones stand at local x 0, 0.5 and 1, so the origin is under the first one. The shift
        // of 0.5 centres the box on the row, covering -0.2 to 1.2.
        props.Add(Box(Prop(engine, "Cones", cones, lit, new Vector3(7.5f, 0f, 2f)), new Vector3(1.4f, 0.6f, 0.4f), 0.5f));
        return props;
    }

    /// <summary>A box standing on the prop's floor point, optionally shifted along its local x.</summary>
    static PropBox Box(GameObject prop, Vector3 size, float shiftX = 0f) => new(prop, new Vector3(shiftX, size.Y / 2f, 0f), size);

    /// <summary>
    /// Gives the mesh and the object the same name and leaves the object where it was created, so
    /// shapes passed here directly are already in room coordinates.
    /// </summary>
    static GameObject Solid(Engine engine, string name, MeshBuilder shape, Material material)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<MeshFilter>().sharedMesh = shape.Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Expects a shape modelled around its own floor point; yaw is in degrees about the vertical
    /// axis.
    /// </summary>
    static GameObject Prop(Engine engine, string name, MeshBuilder shape, Material material, Vector3 at, float yaw = 0f)
    {
        var go = Solid(engine, name, shape, material);
        go.transform.SetPositionAndRotation(at, Rotations.Euler(0f, yaw, 0f));
        return go;
    }
}

/// <summary>A prop and the box (local centre and size) that keeps the camera out of it.</summary>
public readonly record struct PropBox(GameObject prop, Vector3 center, Vector3 size);
