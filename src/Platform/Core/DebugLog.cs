namespace Platform.Core;

/// <summary>
/// The plain debug log: each line goes to standard output and, when a file is set, to that file, exactly as given
/// (no levels, no prefixes). Safe to call from any thread.
/// </summary>
public sealed class DebugLog : IDisposable
{
    readonly object gate = new();
    StreamWriter? file;
    readonly List<string>? captured;

    public DebugLog(bool echoToConsole = true, bool capture = false)
    {
        EchoToConsole = echoToConsole;
        if (capture) captured = new List<string>();
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Lines logged so far, when created with capture on (tests read them).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (captured is null) return Array.Empty<string>();
            lock (gate) return captured.ToArray();
        }
    }

    /// <summary>Appends to <paramref name="path"/> from now on; the folder is created when missing.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Log(object? message)
    {
        string line = message?.ToString() ?? "Null";
        lock (gate)
        {
            captured?.Add(line);
            if (EchoToConsole) Console.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    public void LogError(object? message) => Log(message);
    public void LogWarning(object? message) => Log(message);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
