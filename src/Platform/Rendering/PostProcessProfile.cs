using Platform.Core;

namespace Platform.Rendering;

/// <summary>A named set of screen effects. Strengths are 0 for off; saturation and contrast are 1 for unchanged.</summary>
public sealed record PostProcessProfile
{
    public string name { get; init; } = "";
    public float Bloom { get; init; }
    public float Vignette { get; init; }
    public float Saturation { get; init; } = 1f;
    public float Contrast { get; init; } = 1f;
    /// <summary>Fog on or off for this profile (the scene sets its colour and range).</summary>
    public bool Fog { get; init; } = true;
    /// <summary>Smooth the scaled-up scene with bilinear filtering (off gives crisp, blocky pixels).</summary>
    public bool AntiAliasing { get; init; } = true;
    /// <summary>How the sun's shadows are drawn at this level.</summary>
    public ShadowMode Shadows { get; init; } = ShadowMode.Blob;
}

/// <summary>The scene's post-processing volume: setting its profile applies it to the engine's render settings.</summary>
public sealed class PostProcessVolume : Behaviour
{
    PostProcessProfile? current;

    public PostProcessProfile? profile
    {
        get => current;
        set
        {
            current = value;
            if (value is not null && IsAttached) Apply(Engine, value);
        }
    }

    protected internal override void OnEnable()
    {
        if (current is not null) Apply(Engine, current);
    }

    static void Apply(Engine engine, PostProcessProfile p)
    {
        var settings = RenderSettingsOf(engine);
        settings.Bloom = p.Bloom;
        settings.Vignette = p.Vignette;
        settings.Saturation = p.Saturation;
        settings.Contrast = p.Contrast;
        settings.Fog = p.Fog;
        settings.SmoothUpscale = p.AntiAliasing;
        settings.Shadows = p.Shadows;
    }

    /// <summary>The engine's render settings, created with defaults when the scene set none.</summary>
    public static RenderSettings RenderSettingsOf(Engine engine)
    {
        var s = engine.Services.Find<RenderSettings>();
        if (s is null)
        {
            s = new RenderSettings();
            engine.Services.Set(s);
        }
        return s;
    }
}
