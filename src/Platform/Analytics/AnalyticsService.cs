using System.Text.Json;
using Platform.Core;

namespace Platform.Analytics;

/// <summary>
/// Progression events, appended one JSON object per line to a file under the data directory:
/// <c>{"time":"2026-12-22T23:05:09","status":"start","progression01":"GAME_FLOW","progression02":"START_GAME","score":3}</c>
/// (time is local, "score" only when given). Events sent before <see cref="Initialize"/> are held and written by it.
/// Failing to write never throws; it logs one line per failure. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsService
{
    readonly object gate = new();
    readonly IClock clock;
    readonly DebugLog log;
    readonly List<string> held = new();

    public AnalyticsService(string dataDirectory, IClock clock, DebugLog log, string fileName = "analytics.jsonl")
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.Combine(dataDirectory, fileName);
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// Registers an analytics service writing under the engine's data directory, timed by the engine's
    /// <see cref="IClock"/> service when there is one. Not initialised: the loading scene does that.
    /// </summary>
    public static AnalyticsService Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var analytics = new AnalyticsService(engine.Application.DataDirectory, engine.Services.Find<IClock>() ?? new SystemClock(), engine.Log);
        engine.Services.Set(analytics);
        return analytics;
    }

    public string FilePath { get; }

    /// <summary>Size at which the file is moved to "NAME.1" (replacing the older copy) and a new one started.</summary>
    public long MaxFileBytes { get; set; } = 4L * 1024 * 1024;
    public bool IsInitialized { get; private set; }

    /// <summary>Starts writing to the file; calling it again does nothing.</summary>
    public void Initialize()
    {
        lock (gate)
        {
            if (IsInitialized) return;
            IsInitialized = true;
            if (held.Count == 0) return;
            Append(held);
            held.Clear();
        }
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Record(status, progression01, progression02, null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Record(status, progression01, progression02, score);

    void Record(ProgressionStatus status, string progression01, string progression02, int? score)
    {
        string line = Format(clock.Now, status, progression01 ?? "", progression02 ?? "", score);
        lock (gate)
        {
            if (IsInitialized) Append([line]);
            else held.Add(line);
        }
    }

    static string Format(DateTime time, ProgressionStatus status, string first, string second, int? score)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                ProgressionStatus.Fail => "fail",
                _ => throw new ArgumentOutOfRangeException(nameof(status), status, "unknown progression status"),
            });
            json.WriteString("progression01", first);
            json.WriteString("progression02", second);
            if (score is int s) json.WriteNumber("score", s);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    void Append(IReadOnlyList<string> lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // One old copy is kept beside a full file, so the folder never holds more than about twice the cap.
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= MaxFileBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            using var file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            foreach (string line in lines) file.Write(line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Analytics: could not write {FilePath} ({e.Message})");
        }
    }
}
