/*
 * Builds a complete, drivable car template from one catalogue entry: physics body, hull, meshes,
 * wheels, sounds, effects and icon. RegisterAll makes sure the sounds are registered, then hands
 * the resource system a factory for each model, and that factory calls CreateTemplate.
 * CreateTemplate fills a single root object, using Child, Corner and Sound for the named nodes
 * under it. Those names, the car's frame (+Z forward, +X right) and the ground height are shared
 * with other code, so changes to them must be made together.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Cars;

/// <summary>Turns a <see cref="CarModel"/> into a car template with the node layout the drive model looks for.</summary>
public static class CarAssembler
{
    /// <summary>Height of the ground below the car's origin when it rests on its wheels.</summary>
    public const float GroundBelowOrigin = 0.74f;

    /// <summary>Registers every model as the resource "Cars/" + name.</summary>
    public static void RegisterAll(Engine engine)
    {
        // One known clip is the test for each sound set, which avoids registering it twice. This
        // comes before the models because Sound loads its clips while a template is being built.
        if (!engine.Resources.Contains(SoundFolder + "/EngineLoop")) Sounds.CarSounds.Register(engine);
        if (!engine.Resources.Contains(SoundFolder + "/" + Sounds.ImpactSounds.GunShot)) Sounds.ImpactSounds.Register(engine);
        foreach (var model in CarCatalog.Models)
        {
            var m = model;
            // Registers a factory, not a finished template; each closure holds its own model.
            engine.Resources.Register(Car_List.Folder + "/" + m.Name, () => CreateTemplate(engine, m));
        }
    }

    /// <summary>
    /// Assembles the template in dependency order: the body renderer before the car that refers to
    /// it, the corners and sounds before the effect rigs, and the icon last. The caller gets the
    /// root object.
    /// </summary>
    public static GameObject CreateTemplate(Engine engine, CarModel m)
    {
        var root = engine.CreateTemplate(m.Name);
        root.tag = "Player";

        var body = root.AddComponent<Rigidbody>();
        body.mass = m.Mass;
        body.drag = m.Drag;
        body.angularDrag = m.AngularDrag;

        var hull = root.AddComponent<BoxCollider>();
        float floor = CarBodies.Floor;
        // The box starts at the body's floor and covers 90% of the height. For a height of 1.3 it
        // spans -0.52 to 0.65, leaving 0.22 m of air above the ground at -0.74, so the wheels
        // carry the car and not the hull.
        hull.center = new Vector3(0f, floor + m.Height * 0.45f, 0f);
        hull.size = new Vector3(m.Width, m.Height * 0.9f, m.Length);
        // Traffic knows a car by this child: its side sensors honk at it and the trigger ahead brakes for it. A
        // trigger, so it weighs nothing and stops nothing, a little larger than the hull so rays meet it first.
        var marker = Child(root, "PlayerCollider");
        // The marker's box sits on a child, which leaves the hull as the collider found by asking
        // the root for its BoxCollider, as the arena does when placing a bot's sensors.
        marker.tag = "PlayerCollider";
        var markerBox = marker.AddComponent<BoxCollider>();
        markerBox.isTrigger = true;
        markerBox.center = hull.center;
        markerBox.size = hull.size + new Vector3(0.1f);

        var paint = new Material(m.Name + "_Body", ShaderKind.CarPaint);
        paint.SetColor("MainColor", m.Paint);
        var trim = new Material(m.Name + "_trim");
        var lamps = new Material(m.Name + "_lamps", ShaderKind.Unlit);
        var brakes = new Material(m.Name + "_brakes", ShaderKind.Lit);
        // The same 0.6 as brakes_low below, so the lamps start out at their running-light level.
        brakes.SetColor("_EmissionColor", Color.white * 0.6f);
        brakes.SetFloat("_EmissionByBase", 1f);

        var model = Child(root, "Model");
        model.AddComponent<MeshFilter>().sharedMesh = CarBodies.Body(m);
        var bodyRenderer = model.AddComponent<MeshRenderer>();
        // The order must follow the sub-mesh numbers in CarBodies: Paint 0, Trim 1, Lamps 2,
        // BrakeLamps 3. Swapping two here would put, say, paint on the glass.
        bodyRenderer.sharedMaterials = [paint, trim, lamps, brakes];

        var car = root.AddComponent<Car>();
        car.Car_Model = m.Name;
        car.Factory_Paint = m.Paint;
        car.Factory_Neon = m.Neon;
        car.price = m.Price;
        car.isPriceInVideoViews = m.PriceInAdverts;
        car.coinPriceWithoutAdverts = m.CoinPrice;
        car.SHP = m.SHP;
        car.HP = AnimationCurve.Smooth(m.PowerCurve);
        // Cloned so that a change to this car's ratios can't reach the catalogue's array.
        car.gears = (float[])m.Gears.Clone();
        car.DriveTrain = m.DriveTrain;
        car.MaxRPM = m.MaxRPM;
        car.LaunchControl = m.LaunchControl;
        car.Turbo = m.Turbo;
        car.RaceMode = m.RaceMode;
        car.SteerLock = m.SteerLock;
        car.slip_curve = AnimationCurve.Smooth(m.SlipCurve);
        car.Snow = m.Snow;
        car.Model = model;
        car.body_meshes = [bodyRenderer];
        // The bolt-on parts receive the body's own paint and trim materials, and hang under the
        // model node.
        car.customize_parts = CarParts.Build(model, m, paint, trim);
        // The brake lamps are a sub-mesh of the body, so both lists hold the same renderer.
        car.brakes_meshes = [bodyRenderer];
        // tail lamps burn as running lights and flare when braking
        car.brakes_low = 0.6f;
        car.brakes_high = 2.5f;

        float groundY = -GroundBelowOrigin;
        // The corner sits half the suspension travel above the resting wheel centre. With a radius
        // of 0.32 and 0.2 of travel it is -0.74 + 0.32 + 0.1 = -0.32, and the wheel centre rests
        // at -0.42, the height CarBodies.WheelCentreY gives for the arches.
        float cornerY = groundY + m.WheelRadius + m.SuspensionDistance * 0.5f;
        var wheelMesh = CarBodies.Wheel(m);
        // Negative x is the left side and positive z the front; Corner reads both signs to set up
        // the wheel.
        Corner(root, m, "FL", new Vector3(-m.HalfTrack, cornerY, m.WheelBase / 2f), wheelMesh, trim);
        Corner(root, m, "FR", new Vector3(m.HalfTrack, cornerY, m.WheelBase / 2f), wheelMesh, trim);
        Corner(root, m, "RL", new Vector3(-m.HalfTrack, cornerY, -m.WheelBase / 2f), wheelMesh, trim);
        Corner(root, m, "RR", new Vector3(m.HalfTrack, cornerY, -m.WheelBase / 2f), wheelMesh, trim);

        var shadow = Child(root, "shadow");
        // Lifted 3 cm off the resting ground so the quad doesn't flicker into the surface.
        shadow.transform.localPosition = new Vector3(0f, groundY + 0.03f, 0f);
        shadow.AddComponent<MeshFilter>().sharedMesh = CarBodies.Shadow(m);
        shadow.AddComponent<MeshRenderer>().sharedMaterial = new Material(m.Name + "_shadow", ShaderKind.Transparent);
        // The quad is itself the shadow, so it must not cast another.
        shadow.GetComponent<MeshRenderer>()!.castShadows = false;

        var camPhysics = Child(root, "CAM_Physics");
        var cam = Child(camPhysics, "CAM");
        cam.tag = "CAM";
        // Placed 3.6 m behind the tail whatever the car's length: a 4 m car has it at z = -5.6.
        cam.transform.localPosition = new Vector3(0f, 1.6f, -m.Length * 0.5f - 3.6f);

        var engineSound = Sound(root, "EngineSound", 0.2f, 1f, "EngineLoop", loop: true);
        var exhaust = Sound(root, "ExhaustSound", 0.2f, 0.3f, "ExhaustLoop", loop: true);
        engineSound.group = exhaust.group = Platform.Audio.AudioGroup.Engine;
        exhaust.playOnAwake = true;
        Sound(root, "Shift_Up_Sound", 1f, 0.5f, "ShiftUp");
        Sound(root, "Shift_Down_Sound", 1f, 0.4f, "ShiftDown");
        Sound(root, "BOV", 1f, 0f, "BlowOff");
        var whistle = Sound(root, "TurboWhistle", 0f, 0f, "TurboWhistle", loop: true);
        // A turbo car's whistle and full-boost loops run from the start at volume 0, ready to be
        // faded in. On other cars neither is set to start by itself, and the hiss keeps its
        // catalogue volume.
        whistle.playOnAwake = m.Turbo;
        car.FullBoostSound = Sound(root, "FullBoost", 0.7f, m.Turbo ? 0f : m.BoostVolume, "FullBoostHiss", loop: true);
        car.FullBoostSound.playOnAwake = m.Turbo;
        car.FullBoostBOVSound = Sound(root, "FullBoostBOV", 1f, 0f, "BlowOffFlutter");
        car.BackfireSound = Sound(root, "Backfire", 1f, 1f, "Backfire");
        car.RumbleSound = Sound(root, "Rumble", 1f, 0.6f, "Rumble", loop: true);
        engineSound.minDistance = 3f;
        // Only the tuned cars carry an anti-lag system.
        if (m.LaunchControl) Sound(root, "Antilag", 1f, 0f, "AntiLag");

        var brakeGlow = Child(root, "Brakes");
        brakeGlow.SetActive(false);
        car.Brakes = brakeGlow;
        // Both rigs are handed a car whose corners, sounds and brake node already exist.
        Effects.CarEffectsRig.Dress(root, car, SoundFolder);
        Effects.DamageRig.Dress(root, car, SoundFolder);
        // Rendered from the assembled root, so a visible part added after this would be missing
        // from the icon.
        car.car_icon = CarIcon.Render(root, m.Name);
        return root;
    }

    /// <summary>
    /// Parenting without keeping the world position leaves the child at the parent's origin, so
    /// positions set afterwards are in the parent's frame.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Builds one corner: a "Collider" child for the physics and a "Wheel" child for what is seen.
    /// The Wheel component goes on after both children exist.
    /// </summary>
    static void Corner(GameObject root, CarModel m, string name, Vector3 at, Mesh wheelMesh, Material trim)
    {
        var corner = Child(root, name);
        corner.transform.localPosition = at;
        var collider = Child(corner, "Collider");
        var wheel = collider.AddComponent<WheelCollider>();
        wheel.radius = m.WheelRadius;
        wheel.mass = m.WheelMass;
        wheel.suspensionDistance = m.SuspensionDistance;
        // A target of 0.5 is the middle of the travel, which agrees with the half travel used for
        // the corner's height and for the visible wheel below. Change one and the others must
        // follow.
        wheel.suspensionSpring = new JointSpring { spring = m.Spring, damper = m.Damper, targetPosition = 0.5f };
        wheel.forceAppPointDistance = m.ForcePoint;
        // Both curves go on rising after the extremum, here from 0.8 at slip 0.7 to 1 at slip 1,
        // so grip doesn't fall away once the tyre starts to slide.
        wheel.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.7f, extremumValue = 0.8f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1f };
        wheel.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.95f, extremumValue = 0.9f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1f };

        var visible = Child(corner, "Wheel");
        // Drops the visible wheel back by the half travel added to the corner, so it touches the
        // ground at rest.
        visible.transform.localPosition = new Vector3(0f, -m.SuspensionDistance * 0.5f, 0f);
        // One rim collection fits every car: sized here so its tyre, at the corner's base scale, is this model's wheel.
        visible.transform.localScale = Vector3.One * (m.WheelRadius / (Wheels.RimCollection.TyreRadius * 0.9f));
        // The model's own tyre is the placeholder the rim collection replaces when the corner sets itself up.
        var placeholder = Child(Child(visible, "WHEEL"), "front1");
        placeholder.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
        placeholder.AddComponent<MeshRenderer>().sharedMaterial = trim;

        var dressing = corner.AddComponent<Wheel>();
        dressing.wheel_position = at.Z > 0f ? "Front" : "Rear";
        // 1 on the left and -1 on the right, so mirrored sides can share the same code.
        dressing.direction = at.X < 0f ? 1f : -1f;
        dressing.wide_body_offset = CarParts.WideBodyOffset;
    }

    /// <summary>
    /// Adds a named child with its own fully three-dimensional source, which moves with the car.
    /// The node's name and the clip's name are separate, and callers set playOnAwake themselves
    /// where it matters.
    /// </summary>
    static AudioSource Sound(GameObject root, string name, float pitch, float volume, string clip, bool loop = false)
    {
        var go = Child(root, name);
        var source = go.AddComponent<AudioSource>();
        source.pitch = pitch;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.loop = loop;
        // Clips are synthesised content; a build without them still drives (the sources keep pitch and volume).
        source.clip = root.Engine.Resources.Load<AudioClip>(SoundFolder + "/" + clip);
        return source;
    }

    /// <summary>
    /// Used for the checks in RegisterAll, for loading clips and by both rigs, so it has to match
    /// the folder the sounds are registered under.
    /// </summary>
    const string SoundFolder = "Sounds";
}
