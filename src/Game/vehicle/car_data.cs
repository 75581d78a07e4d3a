using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>
/// A car's look, built from its saved keys and sent to other players as UTF-8 JSON. Arrays may be null in memory
/// (nothing recorded yet); on the wire they are always arrays.
/// </summary>
public sealed class car_data
{
    [JsonPropertyOrder(0)] public ColorData body_color;
    [JsonPropertyOrder(1)] public ColorData chameleon_color;
    [JsonPropertyOrder(2)] public ColorData neon_color;
    [JsonPropertyOrder(3)] public part_index[]? body_parts;
    [JsonPropertyOrder(4)] public wheels_settings wheels_data;
    [JsonPropertyOrder(5)] public vinyl_data[]? vinyls;
}
