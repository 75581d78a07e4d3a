using Game.core;
using Platform.Core;
using Platform.Rendering;

namespace Content.Quality;

/// <summary>
/// The four graphics levels: cheaper effects at lower levels, the full look at the top. The sun's shadow map is the
/// top level's: on a software renderer it costs far more than the ten per cent the default level may spend, so the
/// lower levels keep the contact blobs under the cars.
/// </summary>
public static class QualityProfiles
{
    public static readonly PostProcessProfile[] Levels =
    [
        new() { name = "低画质", Fog = true, AntiAliasing = false },
        new() { name = "中画质", Fog = true, Vignette = 0.25f, Saturation = 1.05f },
        new() { name = "高画质", Fog = true, Vignette = 0.35f, Saturation = 1.1f, Contrast = 1.05f, Bloom = 0.25f },
        new() { name = "极致画质", Fog = true, Vignette = 0.4f, Saturation = 1.12f, Contrast = 1.08f, Bloom = 0.45f, Shadows = ShadowMode.SoftMap },
    ];

    /// <summary>Puts the post-processing volume, the quality component and the shadow distance on a scene object.</summary>
    public static void AddTo(GameObject sceneSettings)
    {
        sceneSettings.AddComponent<PostProcessVolume>();
        sceneSettings.AddComponent<Quatilty_Settings>().profiles = [.. Levels];
        sceneSettings.AddComponent<ShadowDistance>();
    }
}
