namespace Platform.Core;

/// <summary>
/// Remembers which one-off messages this run has logged, so a warning raised by every wheel of every car, or on
/// every scene load, reaches the log once.
/// </summary>
public sealed class OnceMessages
{
    readonly HashSet<string> said = new(StringComparer.Ordinal);

    /// <summary>True the first time <paramref name="key"/> is asked about in this engine's run.</summary>
    public bool First(string key) => said.Add(key);

    public static OnceMessages Of(Engine engine)
    {
        if (engine.Services.Find<OnceMessages>() is { } found) return found;
        var made = new OnceMessages();
        engine.Services.Set(made);
        return made;
    }
}
