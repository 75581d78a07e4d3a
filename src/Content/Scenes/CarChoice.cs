namespace Content.Scenes;

/// <summary>Which car model a test scene spawns; the launcher sets it from the command line.</summary>
public sealed class CarChoice
{
    public string? Model { get; init; }
}
