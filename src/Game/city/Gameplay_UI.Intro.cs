using System.Collections;
using System.Numerics;
using Platform.Math;

namespace Game.city;

// The camera fly-by around the player's car before the countdown.
public sealed partial class Gameplay_UI
{
    public SinematicCameraController? sinematicCamera;

    partial void PlayIntro(int intro) => StartIntroAtCar(intro);

    /// <summary>Waits, then plays the boss intro when the boss race is due, the regular one otherwise.</summary>
    public IEnumerator StartSinematicIntro(float delay)
    {
        yield return new Platform.Core.WaitForSeconds(delay);
        StartIntroAtCar(bossSystem?.CurrentRaceIsBossRace == true ? 1 : 0);
    }

    void StartIntroAtCar(int intro)
    {
        if (car == null || sinematicCamera is null || intro >= sinematicCamera.animationInformations.Length) return;
        var t = car.transform;
        Vector3 position = t.position - 3.5f * t.right + 0.3f * t.up;
        sinematicCamera.StartAnimation(intro, position, Rotations.LookRotation(t.forward, Vector3.UnitY));
    }
}
