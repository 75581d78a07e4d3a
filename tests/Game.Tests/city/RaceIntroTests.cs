/*
 * Tests the camera flight that introduces a race, from choosing the clip to handing control back.
 * It builds a rig with two clips that have known end poses, connects it to a city made by
 * EventCity, and runs the intro as a coroutine while stepping time. State is sampled just after
 * the start, half-way and after the end, because the intro borrows the camera, the chase script
 * and the HUD and must return all three.
 */
using System.Numerics;
using Game.city;
using Game.vehicle;
using Platform.Animation;
using Platform.Core;
using Platform.Math;

namespace Game.Tests.city;

public class RaceIntroTests
{
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]   // the boss race is due: its own, longer intro
    public void Intro_FliesTheCameraAlongItsClip_ThenHandsBackToTheChaseCamera(int index, float length)
    {
        // The saved race count decides which clip is due: 5 selects the longer second clip and 0
        // the first. It is set while the city is being made.
        using var city = EventCity.Make(g => g.Prefs.SetInt(Game.core.SaveKeys.AVAILABLE_RACES_QTY, index == 1 ? 5 : 0));
        var chase = city.Camera.gameObject.AddComponent<CAM>();
        var hud = new GameObject(city.Engine, "hud");
        var rig = new GameObject(city.Engine, "rig");
        var animator = rig.AddComponent<Animator>();
        // The animator starts disabled, so the later check shows that the intro itself switched it
        // on.
        animator.enabled = false;
        foreach (var (name, len) in new[] { ("a", 2f), ("b", 3f) })
            animator.AddClip(AnimationClip.FromPoses(name, "Main Camera",
                (0f, new Vector3(0f, 1f, 5f), new Vector3(0f, 180f, 0f)),
                (len, new Vector3(10f, 3f, 5f), new Vector3(20f, 270f, 0f))));
        var intro = rig.AddComponent<SinematicCameraController>();
        intro.cameraTransform = city.Camera.transform;
        intro.cameraController = chase;
        intro.gameUI = hud;
        intro.camAnimator = animator;
        intro.animationInformations = [new AnimationInformation("a", 2f), new AnimationInformation("b", 3f)];
        city.UI.sinematicCamera = intro;
        city.Game.Frames(1);
        city.Car!.Driveble = false;

        // The call returns a routine that still has to be handed to StartCoroutine.
        var routine = city.UI.StartSinematicIntro(0.2f);
        city.UI.StartCoroutine(routine);
        city.Game.Seconds(0.3f);
        Assert.True(intro.Playing);
        Assert.False(chase.enabled);
        Assert.False(hud.activeSelf);
        Assert.Same(rig.transform, city.Camera.transform.parent);
        var car = city.Car.transform;
        // The rig should stand 3.5 to the left of the car and 0.3 above it, in the car's own axes.
        Assert.True(Vector3.Distance(car.position - 3.5f * car.right + 0.3f * car.up, rig.transform.position) < 0.1f, $"rig at {rig.transform.position}, car at {car.position}");
        Assert.Equal(index == 0 ? "a" : "b", animator.CurrentClip);
        Assert.True(animator.enabled);

        // Together with the 0.3 s above this comes to 0.2 s plus half the clip, so after the 0.2 s
        // delay the camera is at mid-clip. X runs from 0 to 10, which puts it near 5.
        city.Game.Seconds(length * 0.5f - 0.1f);
        // Half-way along the clip the camera is half-way between its keys in the rig's frame.
        Assert.InRange(city.Camera.transform.localPosition.X, 3f, 7f);
        // Ends about 0.2 s after the clip, leaving time for the hand-back.
        city.Game.Seconds(length * 0.5f + 0.2f);
        Assert.False(intro.Playing);
        Assert.True(chase.enabled);
        Assert.True(hud.activeSelf);
        // The camera had been made a child of the rig; leaving it there would tie the chase view
        // to the rig.
        Assert.Null(city.Camera.transform.parent);
        Assert.False(animator.enabled);
    }
}
