using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace Game.core;

/// <summary>
/// Applies the saved graphics quality level when its scene starts: a post-processing profile and the render scale
/// the 3D scene is drawn at. The first run picks a default by platform.
/// </summary>
public sealed class Quatilty_Settings : Behaviour
{
    public static readonly float[] RenderScales = [0.6f, 0.7f, 0.9f, 1.0f];

    public PostProcessVolume? volume;
    /// <summary>One profile per level, index = level; its name is the level's label.</summary>
    public List<PostProcessProfile> profiles = new();
    public RenderSettings? asset;
    public int quality_index;

    protected override void Start()
    {
        var prefs = Engine.Services.Get<PlayerPrefs>();
        if (prefs.GetInt(SaveKeys.NewQualitySettings) == 0)
        {
            prefs.SetInt(SaveKeys.QualitySettings, Engine.Application.platform == RuntimePlatform.Android ? 1 : 2);
            prefs.SetInt(SaveKeys.NewQualitySettings, 1);
        }
        volume = GetComponent<PostProcessVolume>();
        asset = PostProcessVolume.RenderSettingsOf(Engine);
        quality_index = prefs.GetInt(SaveKeys.QualitySettings);
        SetSettings();
    }

    /// <summary>Applies <see cref="quality_index"/>; an index outside 0–3 is ignored with a log line.</summary>
    public void SetSettings()
    {
        if (quality_index < 0 || quality_index >= RenderScales.Length)
        {
            Debug.Log($"Quality level {quality_index} does not exist");
            return;
        }
        if (volume is not null && quality_index < profiles.Count) volume.profile = profiles[quality_index];
        if (asset is not null) asset.RenderScale = RenderScales[quality_index];
    }
}
