namespace Platform.Rendering;

/// <summary>Saves the next drawn view of the world, without the interface, as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Queues a capture; <paramref name="saved"/> is called with the full path once the file is written, or
    /// <paramref name="failed"/> with the reason when it was not.
    /// </summary>
    void CaptureWorld(string path, Action<string>? saved = null, Action<string>? failed = null);
}

/// <summary>Writes a picture file and checks that it is really there.</summary>
public static class PictureFile
{
    /// <summary>Makes the folder, runs <paramref name="export"/> (true when it wrote), and returns null or why the file is not there.</summary>
    public static string? Write(string path, Func<string, bool> export)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!export(full)) return $"could not write {full}";
            return File.Exists(full) && new FileInfo(full).Length > 0 ? null : $"{full} was not written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
