using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// Turns the window's focus, minimising and closing into the application pause the game listens for: losing focus
/// or being minimised pauses, coming back resumes, and closing pauses once more (so the game saves) before it quits.
/// </summary>
public sealed class WindowPauseReporter(Engine engine)
{
    /// <summary>True while the game has been told it is paused.</summary>
    public bool Paused { get; private set; }

    /// <summary>Called once a frame with the window's state.</summary>
    public void Update(bool focused, bool minimised)
    {
        bool away = !focused || minimised;
        if (away == Paused) return;
        Paused = away;
        engine.SetApplicationPaused(away);
    }

    /// <summary>The window is closing: a game not already paused is paused now, so what it saves on pause is saved.</summary>
    public void Closing()
    {
        if (Paused) return;
        Paused = true;
        engine.SetApplicationPaused(true);
    }
}
