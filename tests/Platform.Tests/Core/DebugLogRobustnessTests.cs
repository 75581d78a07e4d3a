/*
 * Checks that the debug log keeps working when one of its outputs fails, and that its file stays
 * small. The failure tests break the file or the console and look for the lines in the output that
 * still works. The others check that repeated lines collapse into a count and that a full file is
 * rotated to a single ".1" copy, a rule also checked for the analytics file. Most tests dispose
 * the log before reading its file, so that pending repeat counts are written.
 */
using Platform.Analytics;
using Platform.Core;
using Platform.Tests.Storage;

namespace Platform.Tests.Core;

public sealed class DebugLogRobustnessTests : IDisposable
{
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    sealed class BrokenWriter : TextWriter
    {
        /// <summary>
        /// Counted before the throw, so it gives the number of times the log tried this writer, not
        /// the number of lines written.
        /// </summary>
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }

    [SkippableFact]
    public void FileOnAFullDevice_IsGivenUpWithOneLine_AndLoggingGoesOn()
    {
        // Linux offers this device, which can be opened but refuses every write as if the disk
        // were full; elsewhere the test is skipped.
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        var console = new StringWriter();
        using var log = new DebugLog(true, false, console);
        log.OpenFile("/dev/full");
        for (int i = 0; i < 5; i++) log.Log($"line {i}");
        Assert.Null(log.FilePath);
        string[] said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One notice for five lines: the file is dropped after the failure and not tried again for
        // each line.
        Assert.Single(said, l => l.Contains("no more lines go to the file"));
        Assert.Contains("line 4", said);
    }

    [Fact]
    public void ConsoleThatFails_IsGivenUp_AndTheFileGetsEveryLine()
    {
        var console = new BrokenWriter();
        string path = dir.File("game.log");
        using (var log = new DebugLog(true, false, console))
        {
            log.OpenFile(path);
            for (int i = 0; i < 5; i++) log.Log($"line {i}");
        }
        // A single attempt shows that the console is dropped after its first exception.
        Assert.Equal(1, console.Attempts);
        string[] lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.Contains("standard output failed"));
        // The filter removes the failure notice, leaving the five lines complete and in order.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"line {i}"), lines.Where(l => l.StartsWith("line", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file-as-folder")]
    public void FileThatCannotBeOpened_LeavesALogWithoutAFile(string how)
    {
        // The path is either an existing folder or runs through an ordinary file as if that were a
        // folder; neither can be opened as a log file.
        string path = how == "folder" ? dir.Path : Path.Combine(dir.File("plain-file"), "game.log");
        File.WriteAllText(dir.File("plain-file"), "x");
        var console = new StringWriter();
        using var log = new DebugLog(true, false, console);
        Assert.False(log.OpenFile(path));
        log.Log("still here");
        Assert.Null(log.FilePath);
        Assert.Contains("still here", console.ToString());
        Assert.Contains("logging to the console only", console.ToString());
    }

    [Fact]
    public void RepeatedLine_IsWrittenOnceWithACount()
    {
        string path = dir.File("game.log");
        using (var log = new DebugLog(false, true))
        {
            log.OpenFile(path);
            for (int i = 0; i < 5; i++) log.Log("Skidmarks: out of vertices");
            log.Log("next");
            log.Log("next");
            log.Log("last");
            // 5 + 2 + 1 = 8: the captured lines keep each repeat, while only the file collapses
            // them.
            Assert.Equal(8, log.Lines.Count);
        }
        // The first of the five is written as it stands and the other four become a count, written
        // once a different line arrives.
        Assert.Equal(new[] { "Skidmarks: out of vertices", "(the line above 4 more times)", "next", "(the line above once more)", "last" }, File.ReadAllLines(path));
    }

    [Fact]
    public void EndlessRepeats_StillShowUpInTheFile()
    {
        string path = dir.File("game.log");
        using var log = new DebugLog(false);
        log.OpenFile(path);
        for (int i = 0; i < DebugLog.RepeatFlushEvery + 1; i++) log.Log("same");
        // The log is still open here, so the count has to reach the file without a new line or a
        // dispose. The first "same" is written and the remaining RepeatFlushEvery are repeats.
        Assert.Equal(new[] { "same", $"(the line above {DebugLog.RepeatFlushEvery} more times)" }, File.ReadAllLines(path));
    }

    [Fact]
    public void FullLogFile_IsRotatedKeepingOneOldCopy()
    {
        string path = dir.File("game.log");
        using (var log = new DebugLog(false) { MaxFileBytes = 300 })
        {
            log.OpenFile(path);
            // The number makes each line different, since equal lines would collapse and not fill
            // the file. 200 lines of 25 characters come to over 5000 bytes, enough for many
            // rotations at 300.
            for (int i = 0; i < 200; i++) log.Log($"distinct line number {i:D4}");
        }
        // The extra 30 bytes leave room for one line that crosses the limit.
        Assert.True(new FileInfo(path).Length <= 300 + 30);
        Assert.True(new FileInfo(path + ".1").Length <= 300 + 30);
        Assert.False(File.Exists(path + ".2"));
        Assert.Equal("distinct line number 0199", File.ReadAllLines(path)[^1]);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void FullAnalyticsFile_IsRotatedKeepingOneOldCopy()
    {
        var analytics = new AnalyticsService(dir.Path, new ManualClock(new DateTime(2026, 12, 22, 23, 0, 0)), new DebugLog(false)) { MaxFileBytes = 500 };
        analytics.Initialize();
        for (int i = 0; i < 100; i++) analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "RACE", i);
        // The extra 120 bytes leave room for one event that crosses the limit.
        Assert.True(new FileInfo(analytics.FilePath).Length <= 500 + 120);
        Assert.True(File.Exists(analytics.FilePath + ".1"));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        // The newest event, number 99, has to be in the current file and not in the rotated copy.
        Assert.EndsWith("\"score\":99}", File.ReadAllLines(analytics.FilePath)[^1]);
    }
}
