namespace Platform.Rendering;

/// <summary>Saves the next drawn view of the world, without the interface, as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>Queues a capture; <paramref name="saved"/> is called with the full path once the file is written.</summary>
    void CaptureWorld(string path, Action<string>? saved = null);
}
