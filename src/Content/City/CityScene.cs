using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Content.City;

/// <summary>The open city scene: the generated city, its lighting and a main camera.</summary>
public static class CityScene
{
    public const string Name = "open_city";
    public const int Seed = 1;

    /// <summary>Builds the city and the scene settings; returns the layout so callers can place things on it.</summary>
    public static CityLayout BuildCity(Engine engine)
    {
        var layout = CityGenerator.Generate(Seed);
        ApplySettings(engine);
        Quality.QualityProfiles.AddTo(new GameObject(engine, "Scene Settings"));
        CityBuilder.Build(engine, layout);
        return layout;
    }

    /// <summary>
    /// A clear day (or dusk, when chosen): the fog is the colour of the sky's horizon, thick enough to hide the far
    /// edge of the country, so distant blocks fade into the sky rather than into a wall of grey.
    /// </summary>
    public static void ApplySettings(Engine engine)
    {
        bool dusk = engine.Services.Find<LightingChoice>()?.Dusk ?? false;
        engine.Services.Set(dusk ? Dusk() : Midday());
    }

    public static RenderSettings Midday() => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)),
        SunColor = new(1f, 0.95f, 0.86f),
        AmbientColor = new(0.46f, 0.50f, 0.58f),
        SkyTop = new(0.24f, 0.46f, 0.84f),
        SkyHorizon = new(0.80f, 0.86f, 0.93f),
        FogColor = new(0.80f, 0.86f, 0.93f),
        FogStart = 250f,
        FogEnd = 1300f,
        DrawDistance = 1400f,
    };

    /// <summary>The sun low in the west behind a warm horizon; the streets in blue shade, lamps and lights reading.</summary>
    public static RenderSettings Dusk() => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(0.9f, -0.2f, 0.45f)),
        SunColor = new(1f, 0.55f, 0.28f),
        AmbientColor = new(0.2f, 0.22f, 0.34f),
        SkyTop = new(0.1f, 0.14f, 0.34f),
        SkyHorizon = new(0.95f, 0.55f, 0.32f),
        FogColor = new(0.55f, 0.42f, 0.45f),
        FogStart = 160f,
        FogEnd = 1000f,
        DrawDistance = 1200f,
    };

    public static void Build(Engine engine)
    {
        var layout = BuildCity(engine);
        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 6000f;
        camera.AddComponent<CityViewer>().layout = layout;
    }
}

/// <summary>How the city is lit when it is built: midday unless dusk is chosen.</summary>
public sealed class LightingChoice
{
    public bool Dusk { get; init; }
}
