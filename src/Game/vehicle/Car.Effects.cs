/*
 * Turns the drive state (revs in EnginePitch, throttle, clutch, Shifting, brake) into engine and
 * turbo sound, exhaust flames and brake lights. In a step of a car simulated here, PhysicsStep
 * runs UpdateEngineVolumes before the gear logic and, while the car is driveable,
 * UpdateExhaustAndLights after it. The link also runs the other way: ForwardDrivePower reads the
 * volume of FullBoostSound as boost, and ShotBackFire lowers EnginePitch, so changes to these
 * sounds and bangs can change how the car drives.
 */
using Platform.Core;
using Platform.Effects;
using Platform.Math;

namespace Game.vehicle;

public sealed partial class Car
{
    static readonly Color NitrousFlameColor = new(0.4f, 0.4f, 1f, 0.2f);

    /// <summary>
    /// Lookup results are kept with the object they came from, so the component search reruns only
    /// when Backfire or antilag_fx refers to another object. A particle system added later to the
    /// same object is not noticed.
    /// </summary>
    GameObject? cachedBackfire;
    ParticleSystem? flame, flame2;
    GameObject? cachedAntilag;
    ParticleSystem? antilagParticles;

    /// <summary>The exhaust flame and the second flame system under it, which always get the same treatment.</summary>
    void FlameSystems(out ParticleSystem? first, out ParticleSystem? second)
    {
        if (!ReferenceEquals(cachedBackfire, Backfire))
        {
            cachedBackfire = Backfire;
            flame = Backfire?.GetComponent<ParticleSystem>();
            flame2 = Backfire is { } b && b.transform.childCount > 0 ? b.transform.GetChild(0).GetComponent<ParticleSystem>() : null;
        }
        first = flame;
        second = flame2;
    }

    ParticleSystem? AntilagParticles()
    {
        if (!ReferenceEquals(cachedAntilag, antilag_fx))
        {
            cachedAntilag = antilag_fx;
            antilagParticles = antilag_fx?.GetComponent<ParticleSystem>();
        }
        return antilagParticles;
    }

    /// <summary>
    /// The colour stays on the systems after the call, so BackfireBurst, which sets none, emits in
    /// whichever colour was set last.
    /// </summary>
    void FlameColor(Color c)
    {
        FlameSystems(out var a, out var b);
        if (a is not null) a.startColor = c;
        if (b is not null) b.startColor = c;
    }

    void EmitFlames()
    {
        FlameSystems(out var a, out var b);
        a?.Emit(1);
        b?.Emit(1);
    }

    /// <summary>
    /// A missing turbo sound reads as 0, which keeps both the boost condition and the blow-off from
    /// being met.
    /// </summary>
    float TurboVolume => TurboSound?.volume ?? 0f;
    float TurboPitch => TurboSound?.pitch ?? 0f;

    /// <summary>Step 4: engine and turbo loudness, the boost level the drive model reads as power, and the blow-off on lift-off.</summary>
    internal void UpdateEngineVolumes()
    {
        if (!Driveble)
        {
            if (RevEngineSound is not null) RevEngineSound.volume = 0f;
            return;
        }
        float pitch = EnginePitch;
        if (Turbo)
        {
            if (TurboSound is not null)
            {
                if (ThrottleValue > 0.01f && !Shifting)
                {
                    // Each step closes a tenth of the gap to the target. At full throttle and
                    // pitch 0.9 the target is (0.833 + 0.2) × 0.6 = 0.62.
                    TurboSound.volume = Mathf.Lerp(TurboSound.volume, (ThrottleValue / 1.2f + 0.2f) * Mathf.Clamp(pitch - 0.3f, 0.05f, 0.85f), 0.1f);
                    TurboSound.pitch = Mathf.Lerp(TurboSound.pitch, pitch * 2.2f, 0.04f);
                    if (BOVSound is not null && BOVSound.volume > 0f) BOVSound.volume = Mathf.Lerp(BOVSound.volume, 0f, 0.1f);
                }
                else
                {
                    TurboSound.volume = Mathf.Lerp(TurboSound.volume, 0.01f, 0.08f);
                    TurboSound.pitch = Mathf.Lerp(TurboSound.pitch, pitch * 0.4f, 0.012f);
                }
            }
            if (FullBoostSound is not null)
            {
                FullBoostSound.pitch = TurboPitch * 0.3f + 0.7f;
                // TurboVolume was already moved in this step, so boost starts only once the turbo
                // has spooled past 0.16 with the clutch nearly closed.
                bool boosting = ThrottleValue > 0f && ClutchValue < 0.1f && TurboVolume > 0.16f && pitch > 0.45f;
                // Builds slowly and drops quickly. At the ceiling of 0.5, ForwardDrivePower
                // multiplies power by 1 + 0.25 × 0.5 = 1.125.
                FullBoostSound.volume = Mathf.Lerp(FullBoostSound.volume, boosting ? 0.5f : 0f, boosting ? 0.04f : 0.2f);
            }
            if (ThrottleValue > 0f) BOV_played = false;
            else BOV();
        }
        else if (TurboSound is not null)
        {
            TurboSound.volume = 0f;
        }
        // Set last, from the pitch read at the top, so it overrides the dip to 0.1 of a backfire
        // fired by BOV above. At pitch 0.8 it gives 1.0 at full throttle and 0.2 with the throttle
        // closed.
        if (RevEngineSound is not null) RevEngineSound.volume = Mathf.Clamp(pitch * 0.5f * (ThrottleValue * 2f + 0.5f), 0.1f, 2f);
    }

    /// <summary>Blow-off on lift-off: once until the throttle opens again, and only with the turbo spinning.</summary>
    public void BOV()
    {
        // Returning here for a slow turbo leaves BOV_played false, so a later step of the same
        // lift-off can still fire.
        if (BOV_played || TurboPitch <= 0.3f) return;
        float pitch = EnginePitch;
        float volume = TurboVolume * 4f;
        if (pitch > 0.9f && FullBoostBOVSound is not null)
        {
            FullBoostBOVSound.volume = volume;
            FullBoostBOVSound.Play();
        }
        if (BOVSound is not null)
        {
            BOVSound.volume = volume;
            BOVSound.Play();
        }
        // The integer draw is 0 to 9, so 6 to 9 pass: four chances in ten.
        if (pitch > 0.3f && Random.Range(0, 10) > 5) ShotBackFire();
        BOV_played = true;
    }

    /// <summary>One backfire bang with a flame from both exhaust systems.</summary>
    public void ShotBackFire()
    {
        float pitch = EnginePitch;
        // High revs are tested first, so a shift at pitch 0.9 or above gets 0.8 rather than 1.
        float alpha = pitch >= 0.9f ? 0.8f : Shifting ? 1f : 0.1f;
        FlameColor(new Color(1f, 1f, 1f, alpha));
        if (BackfireSound is not null)
        {
            BackfireSound.volume = Random.Range(0.95f, 1f);
            BackfireSound.minDistance = 3f;
            BackfireSound.pitch = Random.Range(0.9f, 1.3f);
            BackfireSound.Play();
        }
        if (RevEngineSound is not null) RevEngineSound.volume = 0.1f;
        EnginePitch = pitch - 0.01f;
        EmitFlames();
    }

    /// <summary>One anti-lag bang; a car without the anti-lag node has none.</summary>
    public void ShotAntiLag()
    {
        if (antilag_sound is null) return;
        antilag_sound.volume = Random.Range(0.95f, 1f);
        antilag_sound.minDistance = 5f;
        antilag_sound.pitch = Random.Range(0.9f, 1.1f) * 3.6f;
        antilag_sound.Play();
        AntilagParticles()?.Emit(1);
    }

    /// <summary>The gear change's bang: a flame from each system and the backfire sound at the engine's loudness.</summary>
    void BackfireBurst()
    {
        EmitFlames();
        if (BackfireSound is not null)
        {
            BackfireSound.volume = RevEngineSound?.volume ?? 0f;
            BackfireSound.Play();
        }
    }

    /// <summary>Nitrous burning with the throttle open: a blue flame every step.</summary>
    void NitrousFlame()
    {
        FlameColor(NitrousFlameColor);
        EmitFlames();
    }

    /// <summary>Step 5.4: pops on lift-off, the exhaust note following the revs, and the brake lights.</summary>
    internal void UpdateExhaustAndLights()
    {
        float pitch = EnginePitch;
        if (ThrottleValue < 0.01f && pitch > 0.6f && OneIn(SHP < 300 ? 40 : 20)) ShotBackFire();

        if (RevExhaustSound is not null)
        {
            // Read again because ShotBackFire above may have just lowered the revs by 0.01.
            pitch = EnginePitch;
            RevExhaustSound.volume = Shifting
                ? Mathf.Lerp(RevExhaustSound.volume, 0.2f, 0.15f)
                : Mathf.Lerp(RevExhaustSound.volume, Mathf.Clamp(pitch * 0.3f * (ThrottleValue + 1f), 0.15f, 2f), 0.18f);
            RevExhaustSound.pitch = pitch;
        }

        bool braking = BrakeValue > 0f;
        if (Brakes is not null && Brakes.activeSelf != braking) Brakes.SetActive(braking);
        // The braked flag limits the walk over the materials to the steps where braking starts or
        // ends.
        if (braking && !braked)
        {
            SetBrakeLights(brakes_high);
            braked = true;
        }
        else if (!braking && braked)
        {
            SetBrakeLights(brakes_low);
            braked = false;
        }
    }

    void SetBrakeLights(float level)
    {
        var glow = Color.white * level;
        foreach (var mesh in brakes_meshes)
        {
            if (mesh is null) continue;
            // The match is case-sensitive, and other materials on the same mesh keep their
            // emission.
            foreach (var m in mesh.materials)
                if (m.name.Contains("brakes", StringComparison.Ordinal)) m.SetColor("_EmissionColor", glow);
        }
    }

    /// <summary>Starts the rumble sound if it is not already playing (kerbs and rough ground call this).</summary>
    public void PlayRumble()
    {
        // Callers may repeat this while the sound runs; the check keeps it from starting over each
        // time.
        if (RumbleSound is not null && !RumbleSound.isPlaying) RumbleSound.Play();
    }

    public void StopRumble() => RumbleSound?.Stop();
}
