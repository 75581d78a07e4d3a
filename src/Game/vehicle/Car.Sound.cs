using Platform.Math;

namespace Game.vehicle;

public sealed partial class Car
{
    // The rev model calls these at fixed moments; the sound and effect side fills in what they do to the scene.

    void UpdateEngineVolumes()
    {
        if (!Driveble)
        {
            if (RevEngineSound is not null) RevEngineSound.volume = 0f;
            return;
        }
        if (!Turbo && TurboSound is not null) TurboSound.volume = 0f;
        if (RevEngineSound is not null)
            RevEngineSound.volume = Mathf.Clamp(EnginePitch * 0.5f * (ThrottleValue * 2f + 0.5f), 0.1f, 2f);
    }

    void UpdateExhaustAndLights()
    {
        if (RevExhaustSound is not null)
        {
            float target = Shifting ? 0.2f : Mathf.Clamp(EnginePitch * 0.3f * (ThrottleValue + 1f), 0.15f, 2f);
            RevExhaustSound.volume = Mathf.Lerp(RevExhaustSound.volume, target, Shifting ? 0.15f : 0.18f);
            RevExhaustSound.pitch = EnginePitch;
        }
        Brakes?.SetActive(BrakeValue > 0f);
    }

    /// <summary>One backfire bang: the revs stumble a little.</summary>
    public void ShotBackFire()
    {
        if (BackfireSound is not null)
        {
            BackfireSound.volume = Random.Range(0.95f, 1f);
            BackfireSound.minDistance = 3f;
            BackfireSound.pitch = Random.Range(0.9f, 1.3f);
            BackfireSound.Play();
        }
        if (RevEngineSound is not null) RevEngineSound.volume = 0.1f;
        EnginePitch -= 0.01f;
    }

    /// <summary>One anti-lag bang; only cars with an anti-lag node have one.</summary>
    public void ShotAntiLag()
    {
        if (antilag_sound is null) return;
        antilag_sound.volume = Random.Range(0.95f, 1f);
        antilag_sound.minDistance = 5f;
        antilag_sound.pitch = Random.Range(0.9f, 1.1f) * 3.6f;
        antilag_sound.Play();
    }

    void BackfireBurst()
    {
        if (BackfireSound is null) return;
        BackfireSound.volume = RevEngineSound?.volume ?? 1f;
        BackfireSound.Play();
    }

    void NitrousFlame() { }
}
