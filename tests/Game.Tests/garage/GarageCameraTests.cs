/*
 * Checks the garage camera by feeding scripted mouse, wheel and finger input to a running Menu and
 * reading back angles, zoom and position. The camera hangs under a pivot: orbiting turns the
 * pivot, while zoom scales the camera's distance behind it. Garage() starts a harness, and tests
 * then open a panel through Menu's own methods, because the open panel decides the zoom limits and
 * whether a drag orbits. Input only takes effect when frames run, so each test sets it first and
 * advances the game afterwards.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;

namespace Game.Tests.garage;

[Collection(global::Game.Tests.AloneCollection.Name)]
public sealed class GarageCameraTests
{
    /// <summary>
    /// Ownership of the car is set up before Start. The pointer is parked at (640, 360) and two
    /// frames run, so later moves are measured from a known place. The caller owns the harness and
    /// must dispose it.
    /// </summary>
    static (GarageHarness g, Menu m) Garage(Edition edition = Edition.Desktop)
    {
        var g = new GarageHarness(edition);
        g.Own("Hatch");
        var m = g.Start();
        g.Input.MousePosition = new Vector2(640f, 360f);
        g.Game.Frames(2);
        return (g, m);
    }

    /// <summary>Holds the primary button and moves the mouse by <paramref name="perFrame"/> pixels each frame.</summary>
    static void Drag(GarageHarness g, Vector2 perFrame, int frames)
    {
        // The button goes down before the first move, so all the movement belongs to the drag.
        g.Input.SetButton(0, true);
        for (int i = 0; i < frames; i++)
        {
            g.Input.MousePosition += perFrame;
            g.Game.Frames(1);
        }
        // The extra frame lets the menu see the release, so callers read a state that has already
        // begun to ease out.
        g.Input.SetButton(0, false);
        g.Game.Frames(1);
    }

    static Transform Pivot(Menu m) => m.cam!.transform.parent!;

    [Fact]
    public void HorizontalDrag_OrbitsAroundTheCar_AndEasesOutAfterRelease()
    {
        var (g, m) = Garage();
        using var _ = g;
        float yaw0 = Pivot(m).localEulerAngles.Y;
        Drag(g, new Vector2(20f, 0f), 20);
        float yaw1 = Pivot(m).localEulerAngles.Y;
        // The difference is wrapped into 0 to 360, so a turn that crosses 360 still reads as
        // positive.
        Assert.True(Mathf(yaw1 - yaw0) > 10f, $"a drag to the right turns the pivot (turned {yaw1 - yaw0})");
        float speed = m.moves_final.X;
        g.Game.Frames(10);
        Assert.True(m.moves_final.X < speed * 0.5f, "the drag velocity decays once released");
        Assert.Equal(0f, Pivot(m).localEulerAngles.Z, 3);
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand in C#, hence the added 360 and second
    /// remainder: -350 becomes 10.
    /// </summary>
    static float Mathf(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void DraggingUp_AtThreeDegreesOrLess_StopsTheVerticalMotion()
    {
        var (g, m) = Garage();
        using var _ = g;
        // Starts exactly on the 3 degree limit, so the very first upward move must already be
        // stopped.
        Pivot(m).localEulerAngles = new Vector3(3f, 30f, 0f);
        g.Input.SetButton(0, true);
        for (int i = 0; i < 5; i++)
        {
            g.Input.MousePosition += new Vector2(0f, 6f);
            g.Game.Frames(1);
            Assert.Equal(0f, m.moves_final.Y);
            Assert.Equal(3f, Pivot(m).localEulerAngles.X, 3);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomDrags_NeverTakeThePitchOutOf0To50(int seed)
    {
        var (g, m) = Garage();
        using var _ = g;
        // A fixed seed repeats the same drags, so a failing run can be reproduced.
        var rng = new System.Random(seed);
        g.Input.SetButton(0, true);
        for (int i = 0; i < 400; i++)
        {
            // Every 40 frames the button is drawn again, held in three cases out of four, so the
            // limits are also tested while the motion eases out.
            if (i % 40 == 0) g.Input.SetButton(0, rng.Next(4) > 0);
            // The upper bound of Next is exclusive, so the moves span -40 to 40 across and -60 to
            // 60 up.
            g.Input.MousePosition += new Vector2(rng.Next(-40, 41), rng.Next(-60, 61));
            g.Game.Frames(1);
            float pitch = Pivot(m).localEulerAngles.X;
            Assert.InRange(pitch, -1e-3f, 50f + 1e-3f); // within float round-trip of the limits
        }
    }

    [Theory]
    [InlineData("main", -30f, 1.0f)]
    [InlineData("main", 30f, 0.7f)]
    [InlineData("performance", -30f, 1.5f)]
    [InlineData("performance", 30f, 0.5f)]
    [InlineData("livery", -30f, 0.7f)]
    [InlineData("livery", 30f, 0.7f)]
    public void WheelZoom_StaysWithinThePanelsLimits(string panel, float notches, float expected)
    {
        var (g, m) = Garage();
        using var _ = g;
        // Both panels are reached through customization; "main" opens nothing and stays on the
        // starting panel.
        if (panel == "performance") { m.GoCustomization(); m.GoPerformance(); }
        if (panel == "livery") { m.GoCustomization(); m.OpenVinylsBrowser(); }
        // At a tenth per notch, 30 notches ask for a change of 3, far past every limit, so the
        // result is the limit itself. The livery panel gives 0.7 in both directions because its
        // zoom is fixed.
        g.Input.Scroll(notches);
        g.Game.Frames(1);
        Assert.Equal(expected, m.zoom, 4);
    }

    [Fact]
    public void WheelZoom_MovesInTenthsPerNotch_AndTheCameraFollows()
    {
        var (g, m) = Garage();
        using var _ = g;
        g.Input.Scroll(2f);
        g.Game.Frames(1);
        // Two notches forward take 0.2 off the starting zoom of 1.
        Assert.Equal(0.8f, m.zoom, 4);
        // The zoom value changes within one frame, but the camera eases towards it, so it gets 100
        // frames to arrive at -3.12.
        g.Game.Frames(100);
        Assert.Equal(-3.9f * 0.8f, m.cam!.transform.localPosition.Z, 2);
    }

    [Theory]
    [InlineData(200f, false)]   // left quarter of a 1280-wide screen
    [InlineData(700f, true)]
    public void DragWithADecalSelected_OrbitsOnlyOutsideTheLeftQuarter(float x, bool orbits)
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoCustomization();
        m.OpenVinylsBrowser();
        // Assigning vinyl directly stands for choosing a decal, without going through the browser.
        m.vinyl = new GameObject(g.Engine, "decal").AddComponent<Platform.UI.Image>();
        g.Input.MousePosition = new Vector2(x, 400f);
        g.Game.Frames(1);
        float yaw0 = Pivot(m).localEulerAngles.Y;
        Drag(g, new Vector2(0f, 0f), 1);
        g.Input.SetButton(0, true);
        // The pointer moves only 30 pixels in total, from 200 to 230 or from 700 to 730, so it
        // never crosses the quarter line at 320.
        for (int i = 0; i < 15; i++)
        {
            g.Input.MousePosition += new Vector2(2f, 0f);
            g.Game.Frames(1);
        }
        float turned = Pivot(m).localEulerAngles.Y - yaw0;
        if (orbits) Assert.True(MathF.Abs(turned) > 1f, $"turned {turned}");
        else
        {
            Assert.Equal(0f, turned, 3);
            // The velocity must be exactly zero, so no leftover motion can turn the camera later.
            Assert.Equal(Vector2.Zero, m.moves_final);
        }
    }

    [Theory]
    [InlineData("customization")]
    [InlineData("body")]
    public void CustomisationLists_HoldTheCameraStill(string panel)
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoCustomization();
        if (panel == "body") m.GoBody();
        float yaw0 = Pivot(m).localEulerAngles.Y;
        // The same 20 pixels per frame orbit the camera on the main panel, so a still pivot here
        // is due to the open list.
        Drag(g, new Vector2(20f, 0f), 10);
        Assert.Equal(yaw0, Pivot(m).localEulerAngles.Y, 3);
    }

    [Fact]
    public void CinemaCamera_SpinsThePivotByTheSetRotation()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.cinema_cam = true;
        m.cam_rotations = new Vector3(0f, 50f, 0f);
        float yaw0 = Pivot(m).localEulerAngles.Y;
        g.Game.Frames(10);
        // The set rotation of 50 gives 5 degrees over 10 frames, or 0.5 per frame; a different
        // frame length in the harness would change this figure.
        Assert.Equal(yaw0 + 5f, Pivot(m).localEulerAngles.Y, 2);
    }

    // ---- the phone edition: the mouse is a finger; holding the right button makes two fingers mirrored about the centre ----

    [Theory]
    [InlineData("performance", 1.5f)]  // spreading the fingers enlarges the parts board
    [InlineData("main", 0.7f)]         // elsewhere it brings the camera closer
    public void PinchOutwards_ZoomsTheBoardUp_OrTheCameraIn(string panel, float expected)
    {
        var (g, m) = Garage(Edition.Phone);
        using var _ = g;
        if (panel == "performance") { m.GoCustomization(); m.GoPerformance(); }
        // Starting off-centre keeps the two mirrored fingers apart. On a 1280-wide screen they
        // begin 120 pixels from each other and end 1080 apart.
        g.Input.MousePosition = new Vector2(700f, 360f);
        g.Input.SetButton(1, true);
        for (int i = 0; i < 40; i++)
        {
            g.Input.MousePosition += new Vector2(12f, 0f);
            g.Game.Frames(1);
        }
        // Both expected values are the panels' wheel limits, so the pinch is long enough to reach
        // them.
        Assert.Equal(expected, m.zoom, 4);
    }

    [Fact]
    public void PinchWithTheLiveryEditorOpen_LeavesTheZoomAt07()
    {
        var (g, m) = Garage(Edition.Phone);
        using var _ = g;
        m.GoCustomization();
        m.OpenVinylsBrowser();
        g.Input.MousePosition = new Vector2(700f, 360f);
        g.Input.SetButton(1, true);
        // Twenty moves of 3 pixels bring the finger from 700 to 640. The zoom is checked after
        // each one, so even a brief change is caught.
        for (int i = 0; i < 20; i++)
        {
            g.Input.MousePosition -= new Vector2(3f, 0f);
            g.Game.Frames(1);
            Assert.Equal(0.7f, m.zoom, 4);
        }
    }

    [Fact]
    public void OneFingerDrag_OrbitsTheCamera()
    {
        var (g, m) = Garage(Edition.Phone);
        using var _ = g;
        float yaw0 = Pivot(m).localEulerAngles.Y;
        // Only the primary button is held, which counts as one finger and must orbit, not zoom.
        Drag(g, new Vector2(15f, 0f), 20);
        Assert.True(Mathf(Pivot(m).localEulerAngles.Y - yaw0) > 5f, "a finger dragged right turns the pivot");
    }

    [Fact]
    public void DesktopPointer_IsNotReadAsTouches()
    {
        var (g, m) = Garage(Edition.Desktop);
        using var _ = g;
        // The same held button and movement that pinch on the phone must leave the desktop zoom at
        // its starting 1.
        g.Input.SetButton(1, true);
        for (int i = 0; i < 20; i++)
        {
            g.Input.MousePosition += new Vector2(12f, 0f);
            g.Game.Frames(1);
        }
        Assert.Equal(1f, m.zoom, 4);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("orbit")]
    public void GarageControllerStep_AllocatesNothing(string view)
    {
        var (g, m) = Garage();
        using var _ = g;
        if (view == "shop") m.GoNewCars(0);
        // The show car's own drive-model step is the car's business; take it away to see the garage's.
        g.Engine.DestroyImmediate(m.car!.gameObject);
        // The reference is cleared as well, so the menu does not go on using a destroyed car.
        m.car = null;
        // A held button and a moved pointer, seen by three frames, put a drag in progress before
        // the measured steps.
        g.Input.SetButton(0, true);
        g.Input.MousePosition += new Vector2(30f, 10f);
        g.Game.Frames(3);
        // Warm up past the welcome hint's timer, whose routine ending is a one-off of the routine scheduler.
        for (int i = 0; i < 200; i++) g.Engine.RunFixedStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only fixed steps run between the two readings, so allocations by the rest of a frame are
        // not counted. One 24-byte object per step would already come to 4800 bytes.
        for (int i = 0; i < 200; i++) g.Engine.RunFixedStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A step that allocates costs thousands of bytes over 200 steps; a rare stray runtime object is not ours.
        Assert.True(allocated < 200, $"200 garage steps (carousel, pointer, orbit, camera ray) allocated {allocated} bytes");
    }

    [Theory]
    [InlineData("Untagged", 0, false, true)]
    [InlineData("Player", 0, false, false)]         // the car itself
    [InlineData("PlayerCollider", 0, false, false)]
    [InlineData("Untagged", Menu.CarLayer, false, false)]
    [InlineData("Untagged", 0, true, false)]        // a part of the car (its parent is tagged "Player")
    public void SomethingBetweenPivotAndCamera_PullsTheCameraInFront_UnlessItIsTheCar(string tag, int layer, bool childOfCar, bool pulled)
    {
        var (g, m) = Garage();
        using var _ = g;
        // The pivot is at (0, 1, 0) looking along +z, so the camera sits 3.9 m behind it; a wall 2 m behind the pivot.
        var wall = new GameObject(g.Engine, "wall") { tag = tag, layer = layer };
        if (childOfCar)
        {
            var carRoot = new GameObject(g.Engine, "car root") { tag = "Player" };
            carRoot.transform.position = new Vector3(0f, 1f, -2f);
            // Passing false keeps the wall's local position at zero, so it lands on its parent, 2
            // m behind the pivot like the other walls.
            wall.transform.SetParent(carRoot.transform, false);
        }
        else wall.transform.position = new Vector3(0f, 1f, -2f);
        var box = wall.AddComponent<Platform.Physics.BoxCollider>();
        // Centred at z = -2 and 0.2 deep, the box has its near face at -1.9. The expected camera
        // position of -1.8 is 0.1 in front of that.
        box.size = new Vector3(4f, 4f, 0.2f);
        g.Game.Frames(2);
        float z = m.cam!.transform.position.Z;
        // An ignored wall leaves the camera near its full distance of 3.9, so anything beyond 3.5
        // counts as not pulled in.
        if (pulled) Assert.Equal(-1.8f, z, 2);
        else Assert.True(z < -3.5f, $"camera at z = {z}");
    }
}
