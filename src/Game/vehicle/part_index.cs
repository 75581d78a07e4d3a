using System.Text.Json.Serialization;

namespace Game.vehicle;

/// <summary>The alternative chosen in one part slot. An empty <see cref="part_name"/> marks a slot that was not there.</summary>
public struct part_index
{
    [JsonPropertyOrder(0)] public string part_name;
    [JsonPropertyOrder(1)] public int index;

    public part_index(string part_name, int index)
    {
        this.part_name = part_name;
        this.index = index;
    }

    [JsonIgnore] public readonly bool IsEmpty => string.IsNullOrEmpty(part_name);
}
