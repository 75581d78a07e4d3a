using System.Numerics;
using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>One decal of a livery: sprite, category code, position as a fraction of the livery, scale, rotation, mirror flag, tint.</summary>
public struct vinyl_data
{
    [JsonPropertyOrder(0)] public int v_index;
    [JsonPropertyOrder(1)] public int v_category;
    [JsonPropertyOrder(2)] public Vector2 v_pos;
    [JsonPropertyOrder(3)] public float v_scale;
    [JsonPropertyOrder(4)] public float v_rot;
    [JsonPropertyOrder(5)] public int v_mirrored;
    [JsonPropertyOrder(6)] public ColorData v_color;
}
