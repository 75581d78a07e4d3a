using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The game's one look: dark translucent rounded panels, light text with good contrast, and a warm orange accent
/// for what matters (the main action, filled bars, slider handles). Builders in <see cref="UiFactory"/> use it.
/// </summary>
public sealed class UiTheme
{
    public Color Panel { get; init; } = new(0.06f, 0.07f, 0.10f, 0.86f);
    public Color PanelRaised { get; init; } = new(0.13f, 0.15f, 0.20f, 0.94f);
    /// <summary>Dialogs are opaque: the scene or a read-out behind one must not show through its text.</summary>
    public Color Dialog { get; init; } = new(0.13f, 0.15f, 0.20f, 1f);
    public Color Accent { get; init; } = new(1.00f, 0.55f, 0.12f);
    public Color AccentSoft { get; init; } = new(1.00f, 0.72f, 0.40f);
    public Color Text { get; init; } = new(0.95f, 0.96f, 0.98f);
    public Color TextMuted { get; init; } = new(0.66f, 0.69f, 0.76f);
    public Color TextOnAccent { get; init; } = new(0.10f, 0.07f, 0.04f);
    public Color Track { get; init; } = new(0.22f, 0.24f, 0.30f, 0.95f);
    public Color Positive { get; init; } = new(0.35f, 0.85f, 0.45f);
    public Color Negative { get; init; } = new(0.95f, 0.33f, 0.30f);

    /// <summary>Corner radius of panels and buttons, canvas units.</summary>
    public float CornerRadius { get; init; } = 18f;
    public int TitleSize { get; init; } = 56;
    public int BodySize { get; init; } = 32;
    public int SmallSize { get; init; } = 24;

    /// <summary>Button tints: brighter on hover, darker when pressed, faded when disabled.</summary>
    public ColorBlock ButtonColors { get; init; } = new(
        Color.white, new Color(1.22f, 1.22f, 1.22f), new Color(0.75f, 0.75f, 0.75f), Color.white,
        new Color(0.6f, 0.6f, 0.6f, 0.55f), 1f, 0.08f);

    Sprite? rounded, circle;
    Texture2D? atlas;

    /// <summary>A white rounded rectangle for sliced images; corners of <see cref="CornerRadius"/> units.</summary>
    public Sprite RoundedSprite { get { EnsureAtlas(); return rounded!; } }

    /// <summary>A white disc (handles, dots, gauges).</summary>
    public Sprite CircleSprite { get { EnsureAtlas(); return circle!; } }

    /// <summary>
    /// The one texture the theme's sprites and plain colours share (a rounded square, a disc and a white block), so
    /// a screen of panels, icons and bars draws in few batches.
    /// </summary>
    public Texture2D Atlas { get { EnsureAtlas(); return atlas!; } }

    /// <summary>Texture coordinates of the atlas's white block, for plain-colour quads.</summary>
    internal static readonly Vector2 WhiteUv = new(140f / AtlasWidth, 4f / AtlasHeight);

    const int AtlasWidth = 144, AtlasHeight = 68;

    public static UiTheme Default { get; } = new();

    readonly object atlasLock = new();

    void EnsureAtlas()
    {
        if (Volatile.Read(ref atlas) is not null) return;
        // Engines on several threads (tests) share the default theme: build its atlas once.
        lock (atlasLock)
        {
            if (atlas is null) BuildAtlas();
        }
    }

    void BuildAtlas()
    {
        const int size = 64, radius = 24;
        var tex = new Texture2D(AtlasWidth, AtlasHeight, "ui-atlas");
        // Image rows from the top: rounded square at x 0, disc at x 68, white block at x 136, with clear gaps between.
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner rectangle, antialiased over one pixel.
                float cx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)), 0f);
                float cy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)), 0f);
                float d = MathF.Sqrt(cx * cx + cy * cy);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
                float dc = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                tex.SetPixel(68 + x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(r - dc)));
            }
        for (int y = 0; y < 8; y++)
            for (int x = 136; x < AtlasWidth; x++) tex.SetPixel(x, y, Color.white);
        tex.Apply();
        // Sliced corners are drawn at CornerRadius units: pixels per unit scales the sprite's border to that.
        float ppu = 100f * radius / CornerRadius;
        // Sprite rects count rows from the bottom: the top 64 rows of the 68-row image start at y = 4.
        rounded = Sprite.Create(tex, new Rect(0, 4, size, size), new Vector2(0.5f, 0.5f), ppu, new Vector4(radius, radius, radius, radius), "ui-rounded");
        circle = Sprite.Create(tex, new Rect(68, 4, size, size), new Vector2(0.5f, 0.5f), 100f, default, "ui-circle");
        Volatile.Write(ref atlas, tex);
    }
}
