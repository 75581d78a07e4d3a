/*
 * Checks the physics world through small scenes whose outcome can be worked out by hand: trigger
 * and collision events, ray and overlap queries, layer masks, force modes, pose write-back and
 * body lifetime. A typical test places objects, attaches an EventRecorder where events matter,
 * advances the scene in 0.02 s steps, then compares positions, hits or logs. Later classes cover
 * copied cars, moved static colliders, kinematic pushing and bodies created inactive. The last one
 * runs the same drive twice and demands identical results, so a change in the order of work inside
 * a step can show up there.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class WorldTests
{
    [Fact]
    public void Trigger_ReportsEnterThenStayThenExitOnBothObjects()
    {
        using var scene = new PhysicsScene();
        var gate = new GameObject(scene.Engine, "Gate");
        gate.transform.position = new Vector3(0f, 0f, 5f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4f, 4f, 1f);
        trigger.isTrigger = true;
        // Both objects carry a recorder, because each side must be told of the overlap and be
        // given the other's name.
        var gateLog = gate.AddComponent<EventRecorder>();

        // The ball is half a metre wide, so it touches the gate while its centre moves from z =
        // 4.25 to 5.75. That is 0.3 s or about 15 steps, well above the four events asked for
        // below.
        var ball = scene.Box(Vector3.Zero, new Vector3(0.5f), 10f, "Ball");
        ball.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<EventRecorder>();
        ball.velocity = new Vector3(0f, 0f, 5f);
        // 5 m/s through a 1 m gate from 5 m away: inside from about 0.9 s to 1.1 s.
        scene.StepSeconds(2f);

        foreach (var (log, other) in new[] { (ballLog, "Gate"), (gateLog, "Ball") })
        {
            var kinds = log.Log.Select(e => e.kind).ToList();
            Assert.Equal("TriggerEnter", kinds[0]);
            Assert.Equal("TriggerExit", kinds[^1]);
            Assert.True(kinds.Count >= 4, $"enter, several stays, exit: {string.Join(",", kinds)}");
            Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal("TriggerStay", k));
            Assert.All(log.Log, e => Assert.Equal(other, e.other));
            var steps = log.Log.Select(e => e.step).ToList();
            // The step numbers must run on without a gap or a repeat: starting at 43, five events
            // would have to read 43, 44, 45, 46, 47. This rules out two events in one step, such
            // as an enter together with a stay.
            Assert.Equal(Enumerable.Range((int)steps[0], steps.Count).Select(i => (long)i), steps);
        }
        // A trigger must not push back, so the ball leaves at the speed it came with.
        Assert.Equal(5f, ball.velocity.Z, 3);
    }

    [Fact]
    public void Collision_ReportsImpulseVelocityAndNormalOnEnter()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The crate's underside starts 0.1 m above the ground, so at 5 m/s it lands at about the
        // first step and gravity adds little to the impact speed.
        var box = scene.Box(new Vector3(0f, 0.6f, 0f), new Vector3(1f), 10f, "Crate");
        var log = box.gameObject.AddComponent<EventRecorder>();
        box.velocity = new Vector3(0f, -5f, 0f);
        scene.StepSeconds(1f);

        var enters = log.Log.Where(e => e.kind == "CollisionEnter").ToList();
        Assert.Single(enters);
        Assert.Equal("Ground", enters[0].other);
        var (impulse, relative, normal, contacts) = log.Enters[0];
        // Stopping 10 kg from 5 m/s takes 50 N·s, pushing the crate up.
        Assert.InRange(impulse.Y, 40f, 60f);
        Assert.True(MathF.Abs(impulse.X) < 1f && MathF.Abs(impulse.Z) < 1f, $"impulse straight up: {impulse}");
        // Positive although the crate moves down: the value is the other object's velocity minus
        // the crate's own, 0 − (−5) = 5.
        Assert.InRange(relative.Y, 4.5f, 5.5f);
        Assert.True(contacts >= 1);
        Assert.True(normal.Y > 0.9f, $"the normal points at the receiver: {normal}");
        Assert.Contains(log.Log, e => e.kind == "CollisionStay");
        // A bounce would leave the ground and log an exit, so this also demands that the crate
        // stays down after landing.
        Assert.DoesNotContain(log.Log, e => e.kind == "CollisionExit");
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Collision_ExitWhenSeparatedAndNothingForDestroyedObjects()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f), 10f, "Crate");
        var log = box.gameObject.AddComponent<EventRecorder>();
        scene.Step(10);
        // In the ten steps that follow the box rises about 1 m and is still going up, so it cannot
        // land again and add a second enter.
        box.velocity = new Vector3(0f, 6f, 0f);
        scene.Step(10);
        Assert.Equal(["CollisionEnter", "CollisionExit"], log.Log.Where(e => e.kind != "CollisionStay").Select(e => e.kind));

        var second = scene.Box(new Vector3(3f, 0.5f, 0f), new Vector3(1f), 10f, "Second");
        var secondLog = second.gameObject.AddComponent<EventRecorder>();
        scene.Step(5);
        int count = secondLog.Log.Count;
        Assert.True(count > 0);
        // Deactivating the object while it rests on the ground must silence it entirely: the count
        // may not grow even by a closing exit event.
        second.gameObject.SetActive(false);
        scene.Step(5);
        Assert.Equal(count, secondLog.Log.Count);
    }

    [Fact]
    public void Raycast_MaskExcludesALayerAndHitsWhatIsBehind()
    {
        using var scene = new PhysicsScene();
        var near = new GameObject(scene.Engine, "Near") { layer = 8 };
        near.transform.position = new Vector3(0f, 0f, 5f);
        near.AddComponent<BoxCollider>();
        var far = new GameObject(scene.Engine, "Far");
        far.transform.position = new Vector3(0f, 0f, 10f);
        far.AddComponent<BoxCollider>();

        // The direction has length 3, yet the distance is still expected in metres: the unit box
        // at z = 5 has its near face at 4.5. No step runs before the query, so newly added
        // colliders must be found straight away.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Equal("Near", hit.collider!.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // The mask has a bit for each layer to hit; ~(1 << 8) leaves out layer 8 alone, so the ray
        // passes through the near box to the far one's face at 9.5.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 8)));
        Assert.Equal("Far", hit.collider!.name);
        Assert.Equal(9.5f, hit.distance, 3);

        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9f, ~(1 << 8)), "max distance stops short of the far box");
        var all = scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        // Hits are expected in order of distance, nearest first.
        Assert.Equal(["Near", "Far"], all.Select(h => h.collider!.name));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall")]
    public void Raycast_TriggersOnlyWhenAsked(QueryTriggerInteraction q, string expected)
    {
        using var scene = new PhysicsScene();
        var t = new GameObject(scene.Engine, "Trigger");
        t.transform.position = new Vector3(0f, 0f, 3f);
        // The trigger sphere stands in front of the wall, so the name of the first hit tells
        // whether the query saw it or passed through.
        t.AddComponent<SphereCollider>().isTrigger = true;
        var wall = new GameObject(scene.Engine, "Wall");
        wall.transform.position = new Vector3(0f, 0f, 6f);
        wall.AddComponent<BoxCollider>();
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, ~0, q));
        Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void Raycast_OnMeshReportsTextureCoordinate()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Engine, "Sign");
        var mesh = go.AddComponent<MeshCollider>();
        // A 2 × 2 quad in the z = 5 plane with uv running 0..1 across x and y.
        mesh.SetMesh(
            [new(-1f, -1f, 5f), new(1f, -1f, 5f), new(1f, 1f, 5f), new(-1f, 1f, 5f)],
            [0, 2, 1, 0, 3, 2],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        // The ray meets the first triangle at x = 0.5, y = −0.5. Since uv runs 0 to 1 over −1 to
        // 1, u = 1.5 / 2 = 0.75 and v = 0.5 / 2 = 0.25. The triangles are wound to face −z,
        // towards the ray's start.
        Assert.True(scene.World.Raycast(new Vector3(0.5f, -0.5f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(0.75f, hit.textureCoord.X, 3);
        Assert.Equal(0.25f, hit.textureCoord.Y, 3);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersByMask()
    {
        using var scene = new PhysicsScene();
        var a = new GameObject(scene.Engine, "A");
        a.transform.position = new Vector3(2f, 0f, 0f);
        a.AddComponent<BoxCollider>();
        var b = new GameObject(scene.Engine, "B") { layer = 3 };
        b.transform.position = new Vector3(-2f, 0f, 0f);
        b.AddComponent<SphereCollider>();
        var c = new GameObject(scene.Engine, "C");
        c.transform.position = new Vector3(0f, 0f, 10f);
        c.AddComponent<BoxCollider>();
        // Both near shapes reach to 1.5 m from the origin, so a radius of 1.6 touches them and 1.4
        // does not, though their centres are 2 m away. The comparison also fixes the order of the
        // results.
        Assert.Equal(["A", "B"], scene.World.OverlapSphere(Vector3.Zero, 1.6f).Select(x => x.name));
        Assert.Equal(["A"], scene.World.OverlapSphere(Vector3.Zero, 1.6f, ~(1 << 3)).Select(x => x.name));
        Assert.Empty(scene.World.OverlapSphere(Vector3.Zero, 1.4f));
    }

    [Fact]
    public void IgnoredLayers_FallThroughEachOther()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Only the pair of layers 0 and 9 is switched off. The second box keeps its default layer
        // and serves as the control that still lands.
        scene.World.IgnoreLayerCollision(0, 9);
        var ghost = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(1f), 5f);
        ghost.gameObject.layer = 9;
        var solid = scene.Box(new Vector3(3f, 1f, 0f), new Vector3(1f), 5f);
        scene.StepSeconds(1f);
        Assert.True(ghost.position.Y < -1f, $"layer 9 ignores the ground: {ghost.position.Y}");
        Assert.InRange(solid.position.Y, 0.45f, 0.55f);
    }

    // 50 steps (1 s) of the same call on a 2 kg body.
    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f)]            // 2 N for 1 s: 1 m/s
    [InlineData(ForceMode.Acceleration, 2f, 2f)]     // 2 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 0.1f, 2.5f)]      // 50 × 0.1 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 0.1f, 5f)] // 50 × 0.1 m/s
    public void Forces_ChangeVelocityByTheirMode(ForceMode mode, float amount, float expected)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(Vector3.Zero, new Vector3(1f), 2f);
        rb.useGravity = false;
        // The call is repeated before each step because a force lasts for one step. Force and
        // Impulse are divided by the 2 kg mass, the other two are not; Force and Acceleration are
        // also multiplied by the 0.02 s step.
        for (int i = 0; i < 50; i++) { rb.AddForce(new Vector3(amount, 0f, 0f), mode); scene.Step(); }
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void ForceAtPosition_SpinsAboutTheCentreOfMass()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), 6f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // Box inertia m(a²+b²)/12 = 4 kg·m²; a 1 N·s push 1 m off-centre gives 0.25 rad/s and 1/6 m/s.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(1f / 6f, rb.velocity.Z, 4);
        // The torque is r × F = (1, 0, 0) × (0, 0, 1) = (0, −1, 0), hence the negative spin about
        // y. No step runs in between, so an impulse has to change the velocities at once.
        Assert.Equal(-0.25f, rb.angularVelocity.Y, 3);
        // A point's velocity is v + ω × r. One metre along z the spin adds (−0.25, 0, 0) to the
        // body's 1/6 m/s.
        Assert.Equal(new Vector3(0f, 0f, 1f / 6f) + Vector3.Cross(rb.angularVelocity, new Vector3(0f, 0f, 1f)), rb.GetPointVelocity(new Vector3(0f, 0f, 1f)));
    }

    [Fact]
    public void CentreOfMass_IsSetInTheBodyFrameAndKeepsTheTransform()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(new Vector3(1f, 2f, 3f), new Vector3(1f), 1f);
        rb.useGravity = false;
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        rb.centerOfMass = new Vector3(0f, -0.4f, 0.2f);
        scene.Step();
        // The offset is added to the position: 2 − 0.4 = 1.6 and 3 + 0.2 = 3.2. Moving the centre
        // of mass must not shift the object itself, which the next check covers.
        Assert.Equal(new Vector3(1f, 1.6f, 3.2f), rb.worldCenterOfMass);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.transform.position);
    }

    [Fact]
    public void Pose_IsWrittenBackAndInterpolatedBetweenSteps()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(Vector3.Zero, new Vector3(1f), 1f);
        rb.useGravity = false;
        rb.velocity = new Vector3(10f, 0f, 0f);
        scene.Step(2);
        // Two steps at 10 m/s cover 0.4 m. Halfway between the last two poses, 0.2 and 0.4, the
        // interpolated position is 0.3, while the transform holds the latest pose.
        Assert.Equal(0.4f, rb.transform.position.X, 3);
        scene.Engine.Time.FixedStepAlpha = 0.5f;
        Assert.Equal(0.3f, rb.InterpolatedPosition.X, 3);
        scene.Engine.Time.FixedStepAlpha = 0f;
        // Writing the transform moves the body there and keeps its velocity, so the next step adds
        // 0.2 m to x from the new place.
        rb.transform.position = new Vector3(0f, 5f, 0f);
        scene.Step();
        Assert.Equal(0.2f, rb.transform.position.X, 3);
        Assert.Equal(5f, rb.transform.position.Y, 3);
    }

    [Fact]
    public void ChildColliders_MoveWithTheBodyInTheirParents()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject(scene.Engine, "Root");
        var child = new GameObject(scene.Engine, "Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);
        var col = child.AddComponent<SphereCollider>();
        // The collider exists before any body does. Adding a Rigidbody to the parent afterwards
        // must take it over, which is checked after one step.
        Assert.Null(col.attachedRigidbody);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        scene.Step();
        Assert.Same(rb, col.attachedRigidbody);
        // The only collider sits 2 m along z, and the body's centre of mass is derived from it.
        Assert.Equal(new Vector3(0f, 0f, 2f), rb.centerOfMass);
        rb.velocity = new Vector3(0f, 0f, 5f);
        scene.Step(10);
        // Ten steps at 5 m/s carry the child from z = 2 to z = 3, where this downward ray looks
        // for it. The hit names the child's collider but the parent's body.
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.collider);
        Assert.Same(rb, hit.rigidbody);
    }
}

public class WorldCopyTests
{
    [Fact]
    public void InstantiatedCar_IsItsOwnBodyAndLeavesTheOriginalWorking()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var original = new TestCar(scene, new Vector3(0f, TestCar.RestHeight(), 0f), Quaternion.Identity);
        scene.StepSeconds(0.5f);
        // The original has already driven the world for half a second, so the copy is made from a
        // car in use and must get a body of its own.
        var copy = scene.Engine.Instantiate(original.Body.gameObject, new Vector3(10f, TestCar.RestHeight(), 0f), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var copyWheels = copy.GetComponentsInChildren<WheelCollider>();
        scene.StepSeconds(1f);
        Assert.NotSame(original.Body, copyBody);
        // One body for each car; the static ground is not counted.
        Assert.Equal(2, scene.World.BodyCount);
        Assert.All(copyWheels, w => Assert.Same(copyBody, w.attachedRigidbody));
        Assert.All(copyWheels, w => Assert.True(w.isGrounded));
        Assert.InRange(copyBody.position.X, 9.99f, 10.01f);
        // Both still stand on their wheels and their boxes are hit where they are.
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var a));
        Assert.Same(original.Body, a.rigidbody);
        Assert.True(scene.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var b));
        Assert.Same(copyBody, b.rigidbody);
        Assert.InRange(original.Body.position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void MovedStaticCollider_IsFoundWhereItNowIs()
    {
        using var scene = new PhysicsScene();
        var wall = new GameObject(scene.Engine, "Wall");
        wall.AddComponent<BoxCollider>();
        // The first step lets the world take in the wall at the origin. If that place were kept
        // after the move, the ray would hit at 4.5 and not at 24.5, the distance from z = −5 to
        // the face at 19.5.
        scene.Step();
        wall.transform.position = new Vector3(0f, 0f, 20f);
        scene.Step();
        Assert.True(scene.World.Raycast(Vector3.Zero + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(24.5f, hit.distance, 3);
    }
}

public class KinematicTests
{
    [Fact]
    public void MovePosition_CarriesAKinematicBodyThatPushesDynamicOnes()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f), 100f, "Pusher");
        pusher.isKinematic = true;
        var crate = scene.Box(new Vector3(0f, 0.5f, 2f), new Vector3(1f), 5f, "Crate");
        scene.Step(10);
        // 2 m/s along +z for 2 s.
        for (int i = 1; i <= 100; i++)
        {
            // Targets are worked out from i and not added up, so rounding does not build up and
            // the last one is exactly 4 m.
            pusher.MovePosition(new Vector3(0f, 0.5f, 0.04f * i));
            scene.Step();
        }
        Assert.Equal(4f, pusher.position.Z, 3);
        Assert.Equal(0.5f, pusher.position.Y, 3);
        // The pusher's front face ends at z = 4.5, so a crate pushed by it has its centre at 5 or
        // beyond. The limit of 4.8 allows for some overlap; an untouched crate would still be at
        // 2.
        Assert.True(crate.position.Z > 4.8f, $"the crate was pushed ahead: {crate.position.Z}");
    }
}

public class BodyLifetimeTests
{
    [Fact]
    public void VelocitySetWhileInactive_IsKeptWhenTheBodyWakes()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Engine, "Late");
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Set before the body has been active at all; 50 steps at 3 m/s must then carry it 3 m.
        rb.velocity = new Vector3(0f, 0f, 3f);
        go.SetActive(true);
        scene.Step(50);
        Assert.Equal(3f, rb.position.Z, 2);
    }
}

public class DeterminismTests
{
    /// <summary>
    /// Runs one fixed drive in a scene of its own and returns what a second run must repeat. About
    /// 3.8 m/s² over 4 s takes the car well past the crates at 12 m, so contacts are part of the
    /// comparison. The event list is built before the scene is disposed.
    /// </summary>
    static (Vector3 position, Quaternion rotation, float rpm, List<string> events) Drive()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = new TestCar(scene, new Vector3(0f, TestCar.RestHeight(), 0f), Quaternion.Identity);
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 3; i++) crates.Add(scene.Box(new Vector3(-1f + i, 0.5f, 12f), new Vector3(0.8f), 30f, "Crate" + i));
        var log = car.Body.gameObject.AddComponent<EventRecorder>();
        car.Motor(400f);
        for (int i = 0; i < 200; i++)
        {
            car.FL.steerAngle = car.FR.steerAngle = 4f * MathF.Sin(i * 0.1f);
            scene.Step();
        }
        return (car.Body.position, car.Body.rotation, car.RL.rpm, log.Log.Select(e => $"{e.kind}@{e.step}:{e.other}").ToList());
    }

    [Fact]
    public void SameSetup_EndsInTheSameState_WithTheSameEvents()
    {
        var a = Drive();
        var b = Drive();
        // Compared without tolerance, since the slightest difference would grow over a longer run.
        Assert.Equal(a.position, b.position);
        Assert.Equal(a.rotation, b.rotation);
        Assert.Equal(a.rpm, b.rpm);
        // Two empty lists would be equal too, so this makes sure the events were really compared.
        Assert.NotEmpty(a.events);
        Assert.Equal(a.events, b.events);
    }
}
