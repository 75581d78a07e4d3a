/*
 * Builds one switched-off template car for each entry of TrafficTuning.Models, which
 * TrafficScene.Build then puts into the car pool. Templates makes the shared horn clip available
 * and calls Template per model; Template sets up the physics, sensors and materials and takes its
 * meshes from Body and WheelMesh. Body, Sedan and Lights all add to one MeshBuilder, where a
 * Submesh call decides which material the following shapes get. Those sub-mesh numbers must match
 * the order of the material array in Template. Positions are in the car's own frame, with +Z to
 * the front, +X to the right and heights counted up from the hull's floor.
 */
using System.Numerics;
using Game.city.traffic;
using Platform.Audio;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Traffic;

/// <summary>
/// The traffic car templates: everyday shapes (taxi, van, bus, hatchback, pickup, estate) that read apart from the
/// low sports cars of the catalogue. Each is a box hull on a body, four physics wheels with the front two steered
/// and driven, a trigger reaching ahead, two side sensors and a horn.
/// </summary>
public static class TrafficCars
{
    /// <summary>Sub-meshes of a traffic body: the randomly painted part, a fixed livery colour, glass and trim, lamps.</summary>
    public const int Paint = 0, Livery = 1, Glass = 2, Lamps = 3;

    /// <summary>
    /// Clearance is the gap between the road and the hull's floor. GroundBelow, the wheel anchors
    /// and the spring strength all assume the car rests at half of SuspensionTravel, so a change to
    /// that share must be made in all three.
    /// </summary>
    const float Clearance = 0.22f, SuspensionTravel = 0.2f;

    /// <summary>
    /// These colours are baked into the meshes. Template sets no colour on the livery, glass and
    /// lamp materials, so the look of those parts is decided here.
    /// </summary>
    static readonly Color TaxiYellow = new(0.98f, 0.78f, 0.1f);
    static readonly Color BusWhite = new(0.92f, 0.92f, 0.9f);
    static readonly Color GlassColor = new(0.1f, 0.13f, 0.17f);
    static readonly Color TyreColor = new(0.08f, 0.08f, 0.08f);
    static readonly Color HubColor = new(0.55f, 0.56f, 0.58f);

    /// <summary>Height of the ground below a traffic car's origin when it rests on its wheels.</summary>
    public static float GroundBelow(TrafficModel m) => m.WheelRadius + SuspensionTravel * 0.5f;

    /// <summary>
    /// The result keeps the order of TrafficTuning.Models, because TrafficScene.Build pairs
    /// templates[i] with the weight of Models[i]; sorting or filtering here would give cars the
    /// wrong odds.
    /// </summary>
    public static GameObject[] Templates(Engine engine)
    {
        // The clip must be registered before the load on the next line can find it. Registering
        // again does nothing once the resource exists.
        TrafficSounds.Register(engine);
        var honk = engine.Resources.Load<AudioClip>(TrafficSounds.HonkResource);
        return TrafficTuning.Models.Select(m => Template(engine, m, honk)).ToArray();
    }

    /// <summary>
    /// Builds the complete object tree for one kind. TrafficCar has to sit on the root, since
    /// TrafficScene.Build looks for it there. With a null honk the car is still built, only its
    /// horn has no clip.
    /// </summary>
    public static GameObject Template(Engine engine, TrafficModel m, AudioClip? honk)
    {
        var root = engine.CreateTemplate("Traffic " + m.Name);
        // Copies start switched off; the pool hands them out.
        root.SetActive(false);
        // The origin lies above the road, so ground is negative. For the taxi it is -(0.33 + 0.1)
        // = -0.43, which puts the floor at -0.21.
        float ground = -GroundBelow(m);
        float floor = ground + Clearance;

        var body = root.AddComponent<Rigidbody>();
        body.mass = m.Mass;
        body.drag = 0.05f;
        body.angularDrag = 0.4f;
        // The centre of mass is 0.47 m above the road for every kind (0.22 clearance + 0.25), well
        // below the hull's middle, which keeps tall bodies such as the bus from tipping in turns.
        body.centerOfMass = new Vector3(0f, floor + 0.25f, 0f);
        var hull = root.AddComponent<BoxCollider>();
        // The hull spans from the floor to the full model height. For the taxi it is 1.23 m tall
        // and centred at 0.405, so its top is at 1.02, which is 1.45 m above the road.
        hull.center = new Vector3(0f, floor + (m.Height - Clearance) * 0.5f, 0f);
        hull.size = new Vector3(m.Width, m.Height - Clearance, m.Length);

        var car = root.AddComponent<TrafficCar>();
        var model = Child(root, "Model");
        model.AddComponent<MeshFilter>().sharedMesh = Body(m, floor);
        var renderer = model.AddComponent<MeshRenderer>();
        var paint = new Material(m.Name + "_paint", ShaderKind.CarPaint);
        paint.SetColor("MainColor", Color.white);
        var livery = new Material(m.Name + "_livery", ShaderKind.Lit);
        var glass = new Material(m.Name + "_glass", ShaderKind.Lit);
        var lamps = new Material(m.Name + "_lamps", ShaderKind.Unlit);
        // The order must follow Paint, Livery, Glass, Lamps, as each sub-mesh is drawn with the
        // material at its own index. The car gets the Paint index below to know which one to
        // recolour.
        renderer.sharedMaterials = [paint, livery, glass, lamps];
        car.vehicalMeshRenderer = renderer;
        car.bodyMaterialIndex = Paint;
        car.visibleChecker = model.AddComponent<VisibleChecker>();

        car.maxMotorTorque = m.MotorTorque;
        car.maxBreakTorque = m.BrakeTorque;
        car.maxVelocity = m.MaxVelocity;
        car.maxRotateVelocity = m.MaxRotateVelocity;
        car.maxWheelAngle = m.MaxWheelAngle;
        car.brakingDistance = m.BrakingDistance;
        car.wheelRotationSpeed = m.WheelRotationSpeed;
        car.beepDuration = m.BeepDuration;
        // Turns the fatal speed change into a force, using a step of 0.02 s: for the taxi 1450 × 7
        // / 0.02 = 507,500 N. With another physics step the same force would stand for another
        // speed change.
        car.deadCollisionForce = m.Mass * TrafficTuning.DeadSpeedChange / 0.02f;
        car.sensorLength = TrafficTuning.SensorLength;

        // One mesh serves all four corners of this car.
        var wheelMesh = WheelMesh(m);
        // The terms cancel, so the wheel anchors sit at the height of the origin. At rest the
        // wheel's centre hangs half the travel (0.1 m) lower, and its lowest point then meets the
        // ground.
        float cornerY = ground + m.WheelRadius + SuspensionTravel * 0.5f;
        float front = m.WheelBase * 0.5f, rear = -m.WheelBase * 0.5f;
        // On the bus the wheels sit under the ends, with the front axle behind the door.
        car.rfWheel = Corner(root, m, "RF", new Vector3(m.HalfTrack, cornerY, front), wheelMesh, trim: glass);
        car.lfWheel = Corner(root, m, "LF", new Vector3(-m.HalfTrack, cornerY, front), wheelMesh, trim: glass);
        // The rear corners get the same parts, but the car is given no reference to them; only the
        // front pair above is handed over to be steered and driven.
        Corner(root, m, "RR", new Vector3(m.HalfTrack, cornerY, rear), wheelMesh, trim: glass);
        Corner(root, m, "LR", new Vector3(-m.HalfTrack, cornerY, rear), wheelMesh, trim: glass);

        float midY = floor + 0.45f;
        var ahead = Child(root, "ahead");
        // Half of both lengths plus 0.1 m makes the trigger begin just ahead of the hull, so it
        // doesn't overlap its own car. For the taxi it reaches from z = 2.45 to 9.45.
        ahead.transform.localPosition = new Vector3(0f, midY, m.Length * 0.5f + m.AheadLength * 0.5f + 0.1f);
        var trigger = ahead.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(m.Width * 0.8f, 1.2f, m.AheadLength);

        car.rightSensor = Child(root, "rightSensor").transform;
        // Both sensors start 0.1 m outside the hull and are turned a quarter turn, so that their
        // forward axis points away from the car.
        car.rightSensor.localPosition = new Vector3(m.Width * 0.5f + 0.1f, midY, 0f);
        car.rightSensor.localRotation = Rotations.Euler(0f, 90f, 0f);
        car.leftSensor = Child(root, "leftSensor").transform;
        car.leftSensor.localPosition = new Vector3(-m.Width * 0.5f - 0.1f, midY, 0f);
        car.leftSensor.localRotation = Rotations.Euler(0f, -90f, 0f);

        var horn = Child(root, "Horn").AddComponent<AudioSource>();
        horn.clip = honk;
        horn.spatialBlend = 1f;
        horn.volume = 0.8f;
        horn.minDistance = 4f;
        horn.maxDistance = 150f;
        car.beepAudioSource = horn;
        return root;
    }

    /// <summary>
    /// The child is placed relative to its parent. The "Model" child is never moved, so the mesh
    /// from Body lines up with the hull without an offset.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Builds one wheel: the collider on the corner object, the visible wheel on a child of it, and
    /// a TrafficCarWheel that links the two.
    /// </summary>
    static TrafficCarWheel Corner(GameObject root, TrafficModel m, string name, Vector3 at, Mesh wheelMesh, Material trim)
    {
        var corner = Child(root, name);
        corner.transform.localPosition = at;
        var wheel = corner.AddComponent<WheelCollider>();
        wheel.radius = m.WheelRadius;
        // Wheel mass grows with the car: 25.8 kg for the taxi, 64 kg for the bus.
        wheel.mass = 20f + m.Mass * 0.004f;
        wheel.suspensionDistance = SuspensionTravel;
        // Stiff enough that a quarter of the car sits the spring half-way down its travel.
        float spring = m.Mass * 0.25f * 9.81f / (SuspensionTravel * 0.5f);
        // The damper is 0.6 of the critical value, 2·√(k·m), for a quarter of the car, so a bump
        // settles quickly with little bounce. The taxi gets a spring of about 35,560 N/m and a
        // damper of about 4,310.
        wheel.suspensionSpring = new JointSpring { spring = spring, damper = 2f * MathF.Sqrt(spring * m.Mass * 0.25f) * 0.6f, targetPosition = 0.5f };
        wheel.forceAppPointDistance = 0.1f;
        wheel.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.7f, extremumValue = 0.8f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1f };
        wheel.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.95f, extremumValue = 0.9f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1f };
        // The visible wheel has its own transform, so it can be turned and moved without
        // disturbing the collider on the corner.
        var shown = Child(corner, "wheel model");
        shown.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
        shown.AddComponent<MeshRenderer>().sharedMaterial = trim;
        var part = corner.AddComponent<TrafficCarWheel>();
        part.wheel = wheel;
        part.wheelBodyTransform = shown.transform;
        return part;
    }

    static Mesh WheelMesh(TrafficModel m)
    {
        float width = m.Name == "Bus" ? 0.34f : 0.22f;
        return new MeshBuilder()
            .CylinderX(Vector3.Zero, m.WheelRadius, width, 14, TyreColor, HubColor)
            .Build(m.Name + " wheel");
    }

    /// <summary>The body of one kind, in the car's frame with its floor at <paramref name="floor"/>.</summary>
    public static Mesh Body(TrafficModel m, float floor)
    {
        // The cases are chosen by the model's name, so a renamed model silently falls through to
        // the default estate shape.
        var b = new MeshBuilder();
        float w = m.Width, l = m.Length, h = m.Height - Clearance;
        float top = floor + h;
        switch (m.Name)
        {
            case "Taxi":
                Sedan(b, m, floor, body: Livery, bodyColor: TaxiYellow, cabinShare: 0.46f, cabinShift: -0.03f, lowShare: 0.5f);
                // The stripe down each side takes the random paint; the roof sign is lit.
                b.Submesh(Paint);
                b.Box(new Vector3(w * 0.455f, floor + h * 0.33f, 0f), new Vector3(0.03f, 0.12f, l * 0.9f), Color.white);
                b.Box(new Vector3(-w * 0.455f, floor + h * 0.33f, 0f), new Vector3(0.03f, 0.12f, l * 0.9f), Color.white);
                b.Submesh(Lamps);
                // The sign is 0.2 m tall and centred 0.1 m above the roof, so it stands exactly on
                // it. It rises above the box collider, which ends at the roof.
                b.Box(new Vector3(0f, top + 0.1f, -0.1f), new Vector3(0.6f, 0.2f, 0.3f), new Color(1f, 0.95f, 0.6f));
                break;
            case "Van":
            {
                // Length of the bonnet: the lower box runs the full length, while the upper one
                // stops this far behind the front.
                float nose = 0.95f;
                b.Submesh(Paint);
                b.Box(new Vector3(0f, floor + 0.35f, 0f), new Vector3(w * 0.96f, 0.7f, l), Color.white);
                // The top is 0.5 m shorter and moved back by half of that, so the tail stays
                // upright and all the slope goes into the front. With l = 5.1 the base spans z =
                // -2.55 to 1.6 and the top -2.55 to 1.1.
                b.TaperedBox(new Vector3(0f, floor + 0.7f + (h - 0.7f) * 0.5f, -nose * 0.5f), new Vector3(w, h - 0.7f, l - nose), w * 0.97f, l - nose - 0.5f, Color.white, topShiftZ: -0.25f);
                b.Submesh(Glass);
                b.Box(new Vector3(0f, floor + 1.35f, l * 0.5f - nose - 0.15f), new Vector3(w * 0.9f, 0.55f, 0.5f), GlassColor);
                // Slightly wider than the body, so the side windows stand out from the paint
                // instead of being buried in it.
                b.Box(new Vector3(0f, floor + 1.45f, l * 0.15f), new Vector3(w * 1.01f, 0.42f, 0.9f), GlassColor);
                // The sliding door's seam.
                b.Box(new Vector3(w * 0.505f, floor + 1.0f, -0.2f), new Vector3(0.01f, 1.3f, 0.05f), GlassColor);
                break;
            }
            case "Bus":
                b.Submesh(Paint);
                // Three layers fill the bus's height of 2.88 m without a gap: 1.728 m of paint,
                // 0.912 m of windows and 0.24 m of roof.
                b.Box(new Vector3(0f, floor + h * 0.3f, 0f), new Vector3(w, h * 0.6f, l), Color.white);
                b.Submesh(Livery);
                b.Box(new Vector3(0f, top - 0.12f, 0f), new Vector3(w, 0.24f, l), BusWhite);
                b.Submesh(Glass);
                // A band of windows all round, the windscreen deep at the front.
                b.Box(new Vector3(0f, floor + h * 0.6f + (h * 0.4f - 0.24f) * 0.5f, 0f), new Vector3(w * 0.98f, h * 0.4f - 0.24f, l * 0.99f), GlassColor);
                b.Box(new Vector3(0f, floor + h * 0.45f, l * 0.5f), new Vector3(w * 0.85f, h * 0.55f, 0.04f), GlassColor);
                b.Submesh(Paint);
                // Five pillars split the window band into six equal bays of about 1.87 m. They are
                // a little wider than the glass, so they show on its outside.
                for (int i = 1; i < 6; i++)
                    b.Box(new Vector3(0f, floor + h * 0.8f - 0.12f, -l * 0.5f + l * i / 6f), new Vector3(w * 1.005f, h * 0.4f - 0.24f, 0.12f), Color.white);
                break;
            case "Hatchback":
                Sedan(b, m, floor, body: Paint, bodyColor: Color.white, cabinShare: 0.62f, cabinShift: -0.17f, lowShare: 0.5f, flatBack: true);
                break;
            case "Pickup":
            {
                // Cab and bed both stand on top of this lower body, so its share of the height
                // moves them together.
                float lower = h * 0.48f;
                b.Submesh(Paint);
                b.Box(new Vector3(0f, floor + lower * 0.5f, 0f), new Vector3(w * 0.95f, lower, l), Color.white);
                float cabLen = l * 0.3f, cabZ = l * 0.07f;
                b.TaperedBox(new Vector3(0f, floor + lower + (h - lower) * 0.5f, cabZ), new Vector3(w * 0.92f, h - lower, cabLen), w * 0.85f, cabLen * 0.7f, Color.white, topShiftZ: -0.08f);
                // The bed: sides and tailgate standing up from the lower body, open on top.
                float bedLen = l * 0.5f - cabZ - cabLen * 0.5f + l * 0.5f - 0.1f;
                float bedZ = -l * 0.5f + bedLen * 0.5f;
                b.Box(new Vector3(w * 0.45f, floor + lower + 0.22f, bedZ), new Vector3(0.06f, 0.44f, bedLen), Color.white);
                b.Box(new Vector3(-w * 0.45f, floor + lower + 0.22f, bedZ), new Vector3(0.06f, 0.44f, bedLen), Color.white);
                b.Box(new Vector3(0f, floor + lower + 0.22f, -l * 0.5f + 0.03f), new Vector3(w * 0.9f, 0.44f, 0.06f), Color.white);
                b.Submesh(Glass);
                b.Box(new Vector3(0f, floor + lower + 0.02f, bedZ), new Vector3(w * 0.84f, 0.04f, bedLen - 0.1f), GlassColor);
                b.TaperedBox(new Vector3(0f, floor + lower + (h - lower) * 0.45f, cabZ), new Vector3(w * 0.93f, (h - lower) * 0.6f, cabLen * 0.92f), w * 0.87f, cabLen * 0.72f, GlassColor, topShiftZ: -0.08f);
                break;
            }
            default:
                // Taken by the "Estate" and by any name without a case of its own.
                Sedan(b, m, floor, body: Paint, bodyColor: Color.white, cabinShare: 0.66f, cabinShift: -0.12f, lowShare: 0.52f, flatBack: true);
                break;
        }
        // Lights selects its own sub-mesh, so it doesn't matter which one the case above left
        // active.
        Lights(b, m, floor);
        return b.Build("traffic " + m.Name);
    }

    /// <summary>A lower shell, a glass cabin and a roof slab; a flat back carries the roof to the tail.</summary>
    static void Sedan(MeshBuilder b, TrafficModel m, float floor, int body, Color bodyColor, float cabinShare, float cabinShift, float lowShare, bool flatBack = false)
    {
        float w = m.Width, l = m.Length, h = m.Height - Clearance;
        // For the taxi, h = 1.23 splits into a shell and a cabin of 0.615 m each. The cabin's top
        // 0.08 m is left to the roof slab.
        float lower = h * lowShare, cabinH = h - lower;
        float cabinLen = l * cabinShare, cz = l * cabinShift;
        b.Submesh(body);
        b.TaperedBox(new Vector3(0f, floor + lower * 0.5f, 0f), new Vector3(w * 0.95f, lower, l), w * 0.93f, l * 0.97f, bodyColor);
        float topDepth = flatBack ? cabinLen * 0.82f : cabinLen * 0.6f;
        // Moving the shorter top back by half the difference keeps the rear glass upright. On the
        // hatchback the cabin is 2.418 m long and its top 1.983 m, so with a shift of -0.218 both
        // end at z = -1.872. Without a flat back the front and rear slope alike.
        float shift = flatBack ? -(cabinLen - topDepth) * 0.5f : 0f;
        b.Submesh(Glass);
        b.TaperedBox(new Vector3(0f, floor + lower + (cabinH - 0.08f) * 0.5f, cz), new Vector3(w * 0.88f, cabinH - 0.08f, cabinLen), w * 0.8f, topDepth, GlassColor, topShiftZ: shift);
        b.Submesh(body);
        // The roof reuses the width, depth and shift of the glass top, so it caps the cabin
        // exactly; change them together.
        b.Box(new Vector3(0f, floor + h - 0.04f, cz + shift), new Vector3(w * 0.8f, 0.08f, topDepth), bodyColor);
    }

    /// <summary>
    /// Adds a white pair in front and a red pair behind, placed by the body's width and length so
    /// that they fit every kind.
    /// </summary>
    static void Lights(MeshBuilder b, TrafficModel m, float floor)
    {
        float w = m.Width, l = m.Length;
        float y = floor + (m.Name == "Bus" ? 0.45f : 0.42f);
        b.Submesh(Lamps);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each lamp is 0.04 m thick and centred 0.01 m beyond the end of the car, so it stands
            // 0.03 m proud of it.
            b.Box(new Vector3(side * w * 0.34f, y, l * 0.5f + 0.01f), new Vector3(w * 0.18f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
            b.Box(new Vector3(side * w * 0.38f, y + 0.05f, -l * 0.5f - 0.01f), new Vector3(w * 0.14f, 0.14f, 0.04f), new Color(0.8f, 0.06f, 0.05f));
        }
    }
}
