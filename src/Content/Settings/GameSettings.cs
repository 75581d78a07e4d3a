using System.Globalization;
using Content.Strings;
using Platform.Audio;
using Platform.Core;
using Platform.Storage;

namespace Content.Settings;

/// <summary>The player's comfort settings, kept as plain preferences: volumes, the frame-rate read-out, the language.</summary>
public static class GameSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EngineVolumeKey = "EngineVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string ShowFpsKey = "ShowFps";

    public const float DefaultVolume = 1f;
    public const bool DefaultShowFps = true;

    static PlainPreferences? Prefs(Engine engine) => engine.Services.Find<PlainPreferences>();

    public static float Volume(Engine engine, string key) =>
        Prefs(engine) is { } p && p.HasKey(key) ? System.Math.Clamp(p.GetFloat(key, DefaultVolume), 0f, 1f) : DefaultVolume;

    public static void SetVolume(Engine engine, string key, float value)
    {
        if (!float.IsFinite(value)) return;
        Prefs(engine)?.SetFloat(key, System.Math.Clamp(value, 0f, 1f));
        Apply(engine);
    }

    public static bool ShowFps(Engine engine) => Prefs(engine) is { } p && p.HasKey(ShowFpsKey) ? p.GetInt(ShowFpsKey, 1) != 0 : DefaultShowFps;

    public static void SetShowFps(Engine engine, bool on) => Prefs(engine)?.SetInt(ShowFpsKey, on ? 1 : 0);

    /// <summary>Puts the saved volumes into the audio system (when the window has one).</summary>
    public static void Apply(Engine engine)
    {
        if (AudioSystem.Of(engine) is not { } audio) return;
        audio.MasterVolume = Volume(engine, MasterVolumeKey);
        audio.EngineVolume = Volume(engine, EngineVolumeKey);
        audio.EffectsVolume = Volume(engine, EffectsVolumeKey);
    }

    /// <summary>Forgets every choice of this screen: volumes full, frame rate shown, the system's language.</summary>
    public static void ResetToDefaults(Engine engine)
    {
        if (Prefs(engine) is { } p)
            foreach (var key in new[] { MasterVolumeKey, EngineVolumeKey, EffectsVolumeKey, ShowFpsKey, GameLanguage.Key })
                p.DeleteKey(key);
        GameLanguage.Apply(engine, GameLanguage.SystemLanguage());
        Apply(engine);
    }

    /// <summary>A volume as the slider's read-out shows it.</summary>
    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
