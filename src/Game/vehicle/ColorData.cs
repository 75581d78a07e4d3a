using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>A colour as sent to other players: red, green and blue; alpha is not kept and reads back as 1.</summary>
public struct ColorData
{
    [JsonPropertyOrder(0)] public float r;
    [JsonPropertyOrder(1)] public float g;
    [JsonPropertyOrder(2)] public float b;

    public ColorData(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
    }

    public override readonly string ToString() => $"({r}, {g}, {b})";
}
