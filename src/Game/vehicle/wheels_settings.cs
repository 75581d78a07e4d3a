using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>Rim, rim colour and wheel geometry as other players see them: the front axle's rim and colour go on all four wheels.</summary>
public struct wheels_settings
{
    [JsonPropertyOrder(0)] public ColorData wheels_color;
    [JsonPropertyOrder(1)] public float front_camber;
    [JsonPropertyOrder(2)] public float front_spacer;
    [JsonPropertyOrder(3)] public float front_height;
    [JsonPropertyOrder(4)] public float front_radius;
    [JsonPropertyOrder(5)] public float rear_camber;
    [JsonPropertyOrder(6)] public float rear_spacer;
    [JsonPropertyOrder(7)] public float rear_height;
    [JsonPropertyOrder(8)] public float rear_radius;
    [JsonPropertyOrder(9)] public int wheels_index;
}
