using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>Which of our shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun and ambient light, fogged.</summary>
    Lit,
    /// <summary>Flat colour, no lighting (glows, lines, markers).</summary>
    Unlit,
    /// <summary>Lit car paint: "MainColor", "Chameleon" two-tone, "Livery" texture, "_OcclusionStrength", "Dissolve".</summary>
    CarPaint,
    /// <summary>Unlit, blended by vertex alpha (skid marks, smoke, neon glow); a "_AlphaScale" float multiplies the alpha.</summary>
    Transparent,
}

/// <summary>
/// How a surface looks: a shader and named properties. Renderers share materials; a renderer's
/// <c>materials</c> getter gives it private copies first, as game code expects.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> textures = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        Shader = shader;
    }

    public Material(Material source)
    {
        name = source.name;
        Shader = source.Shader;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        RenderQueue = source.RenderQueue;
    }

    public string name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Later queues draw later; transparent surfaces use 3000 and above.</summary>
    public int RenderQueue { get; set; } = 2000;
    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex") as Texture2D; set => SetTexture("_MainTex", value); }

    public bool HasProperty(string property) => colors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    public void SetColor(string property, Color value) { colors[property] = value; Version++; }
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool TryGetColor(string property, out Color c) => colors.TryGetValue(property, out c);

    public void SetFloat(string property, float value) { floats[property] = value; Version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>Texture property: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>, or null to clear.</summary>
    public void SetTexture(string property, object? texture)
    {
        if (texture is null) textures.Remove(property);
        else if (texture is Texture2D or RenderTexture) textures[property] = texture;
        else throw new ArgumentException($"{texture.GetType().Name} is not a texture", nameof(texture));
        Version++;
    }

    public object? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    public void EnableKeyword(string keyword) => SetFloat("KW_" + keyword, 1f);
    public void DisableKeyword(string keyword) => SetFloat("KW_" + keyword, 0f);
    public bool IsKeywordEnabled(string keyword) => GetFloat("KW_" + keyword) != 0f;

    public Vector4 GetVector(string property) => GetColor(property).ToVector4();
    public void SetVector(string property, Vector4 v) => SetColor(property, new Color(v.X, v.Y, v.Z, v.W));
}
