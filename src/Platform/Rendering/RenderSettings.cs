using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>Scene-wide lighting and atmosphere, read by the lit shaders every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the sunlight travels, world space (pointing down into the scene).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);
    public Color SkyTop { get; set; } = new(0.30f, 0.52f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.76f, 0.83f, 0.92f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 700f;
    /// <summary>Drop distance culling beyond this (0 draws everything the camera's far plane allows).</summary>
    public float DrawDistance { get; set; }
    /// <summary>Fraction of the window the 3D scene is drawn at before scaling up (the interface stays sharp).</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Distance shadows reach; the blob shadows fade out beyond it.</summary>
    public float ShadowDistance { get; set; } = 60f;
    /// <summary>How the sun's shadows are drawn: blobs under the cars only, or a shadow map of everything near.</summary>
    public ShadowMode Shadows { get; set; } = ShadowMode.Blob;
    /// <summary>Half the side of the square the shadow map covers around the camera, metres.</summary>
    public float ShadowMapExtent { get; set; } = 45f;
    /// <summary>Post-processing strengths, 0 = off.</summary>
    public float Bloom { get; set; }
    public float Vignette { get; set; }
    public float Saturation { get; set; } = 1f;
    public float Contrast { get; set; } = 1f;
    /// <summary>Bilinear (true) or nearest (false) filtering when the scaled scene is stretched to the window.</summary>
    public bool SmoothUpscale { get; set; } = true;

    /// <summary>True when anything needs the scene drawn off-screen first.</summary>
    public bool NeedsPostPass => RenderScale < 0.999f || Bloom > 0f || MathF.Abs(Saturation - 1f) > 1e-3f || MathF.Abs(Contrast - 1f) > 1e-3f;
}

/// <summary>Sun shadows: contact blobs only; a shadow map sampled once; a larger map sampled four times, softer.</summary>
public enum ShadowMode { Blob, Map, SoftMap }
