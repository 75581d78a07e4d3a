namespace Platform.Math;

/// <summary>A colour of four 8-bit channels (0 to 255), as saved and as authored in swatches.</summary>
public record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    /// <summary>Each channel clamped to [0, 1] and rounded to the nearest of 256 steps.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
