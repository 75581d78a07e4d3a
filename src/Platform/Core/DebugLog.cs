namespace Platform.Core;

/// <summary>
/// The plain debug log: each line goes to standard output and, when a file is set, to that file, exactly as given
/// (no levels, no prefixes). Safe to call from any thread, and never throws: a console or file that cannot be
/// written is given up with one line saying so. A line repeated straight after itself is written once, followed by
/// a count; the file is kept under <see cref="MaxFileBytes"/> by moving it to "NAME.1" (one old copy kept).
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Repeats are counted up to this many before the count is written and counting starts again.</summary>
    public const int RepeatFlushEvery = 1000;

    readonly object gate = new();
    StreamWriter? file;
    string? filePath;
    readonly List<string>? captured;
    readonly TextWriter? console;
    string? lastLine;
    int repeats;

    public DebugLog(bool echoToConsole = true, bool capture = false) : this(echoToConsole, capture, null) { }

    /// <summary>With <paramref name="console"/> given, echoed lines go there instead of standard output (tests).</summary>
    public DebugLog(bool echoToConsole, bool capture, TextWriter? console)
    {
        EchoToConsole = echoToConsole;
        this.console = console;
        if (capture) captured = new List<string>();
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Size at which the file is rotated; 8 MB unless set.</summary>
    public long MaxFileBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>The file lines go to, or null (none set, or given up after a failed write).</summary>
    public string? FilePath
    {
        get { lock (gate) return file is null ? null : filePath; }
    }

    /// <summary>Lines logged so far, when created with capture on (tests read them), every one as given.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (captured is null) return Array.Empty<string>();
            lock (gate) return captured.ToArray();
        }
    }

    /// <summary>
    /// Appends to <paramref name="path"/> from now on; the folder is created when missing. False (with one line on
    /// the console) when the file cannot be opened; the log then goes on without a file.
    /// </summary>
    public bool OpenFile(string path)
    {
        lock (gate)
        {
            FlushRepeats();
            CloseFile();
            try
            {
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                filePath = full;
                file = OpenWriter(full);
                return true;
            }
            catch (Exception e) when (IsWriteTrouble(e) || e is ArgumentException or NotSupportedException)
            {
                file = null;
                Echo($"Debug log: cannot write {path} ({e.Message}); logging to the console only");
                return false;
            }
        }
    }

    static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Log(object? message)
    {
        string line = message?.ToString() ?? "Null";
        lock (gate)
        {
            captured?.Add(line);
            if (line == lastLine)
            {
                if (++repeats >= RepeatFlushEvery) FlushRepeats();
                return;
            }
            FlushRepeats();
            lastLine = line;
            Write(line);
        }
    }

    public void LogError(object? message) => Log(message);
    public void LogWarning(object? message) => Log(message);

    void FlushRepeats()
    {
        if (repeats == 0) return;
        string count = repeats == 1 ? "(the line above once more)" : $"(the line above {repeats} more times)";
        repeats = 0;
        Write(count);
    }

    void Write(string line)
    {
        Echo(line);
        if (file is null) return;
        try
        {
            if (file.BaseStream.Length >= MaxFileBytes) Rotate();
            file?.WriteLine(line);
        }
        catch (Exception e) when (IsWriteTrouble(e))
        {
            CloseFile();
            Echo($"Debug log: could not write {filePath} ({e.Message}); no more lines go to the file this run");
        }
    }

    /// <summary>Moves the full file to "NAME.1" (replacing the older copy) and starts an empty one.</summary>
    void Rotate()
    {
        string path = filePath!;
        file!.Dispose();
        file = null;
        File.Move(path, path + ".1", overwrite: true);
        file = OpenWriter(path);
    }

    void Echo(string line)
    {
        if (!EchoToConsole) return;
        try
        {
            (console ?? Console.Out).WriteLine(line);
        }
        catch (Exception e) when (IsWriteTrouble(e))
        {
            // Standard output is gone (closed, or a full device); the file, if any, still gets the lines.
            EchoToConsole = false;
            try { file?.WriteLine($"Debug log: standard output failed ({e.Message}); lines go to this file only"); }
            catch (Exception again) when (IsWriteTrouble(again)) { CloseFile(); }
        }
    }

    static bool IsWriteTrouble(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;

    void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (IsWriteTrouble(e)) { }
        file = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            FlushRepeats();
            CloseFile();
        }
    }
}
