namespace Platform.Hosting;

/// <summary>Thrown when the window cannot be opened because there is no display to open it on.</summary>
public sealed class NoDisplayException()
    : Exception("no display found: run under a desktop session, or use --headless with a scenario or benchmark that needs no window");
