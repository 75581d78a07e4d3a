/*
 * Tests that a start which cannot work ends with a short message and a fixed exit code, and that
 * lesser trouble with output or logging does not stop the game. Run calls the launcher inside the
 * test process and suits refusals that come early. Spawn starts a real process, needed for
 * environment variables, a second copy on one folder, and runs to the end. The tests work in a
 * temporary folder made for each case, and those that lock a file or folder undo what would keep
 * Dispose from deleting it.
 */
using System.Diagnostics;

namespace App.Tests.Robustness;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
/// <summary>Start-up on bad options, unusable folders and a second copy: one line and an exit code, never a crash.</summary>
public sealed class BadStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "citydrift-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each case, so each one gets its own empty folder.
    /// </summary>
    public BadStartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns what the launcher wrote to the two writers; the real console is not captured.
    /// </summary>
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Includes values that are valid alone but not together: a screenshot is refused with
    /// --headless. A blank data folder is refused too, whether empty or only spaces.
    /// </summary>
    [Theory]
    [InlineData("--cars", "99999999")]
    [InlineData("--car", "NoSuchCar")]
    [InlineData("--headless", "--smoke", "5", "--screenshot", "x.png")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    public void BadOption_IsOneErrorAndExitTwo(params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("error:", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void CarLimit_IsInTheUsageLine_AndUnknownCarListsTheNames()
    {
        Assert.Contains($"--cars N (1-{AppOptions.MaxCars})", AppOptions.Usage);
        // The limit itself is accepted, so the range in the usage line includes its upper end.
        Assert.Equal(AppOptions.MaxCars, AppOptions.Parse(["--cars", AppOptions.MaxCars.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Cars);
        var (_, _, error) = Run("--headless", "--scenario", "drift", "--car", "NoSuchCar");
        foreach (var m in global::Content.Cars.CarCatalog.Models) Assert.Contains(m.Name, error);
    }

    /// <summary>
    /// The data is static and cannot know the folder of a test instance, so FILE marks where the
    /// test puts the path of a real file.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "/dev/null",
        "/dev/null/CityDrift",
        "/proc",
        "FILE",
        "FILE/below",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void UnusableDataFolder_IsOneLineAndExitTwo(string folder)
    {
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // Turns FILE/below into a path beneath a regular file, where no folder can be made.
        // Entries without the mark stay unchanged.
        folder = folder.Replace("FILE", file);
        var (code, _, error) = Run("--headless", "--smoke", "2", "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.StartsWith("error:", error);
        // Empty entries are dropped so that the closing line break does not count as a second
        // line.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // A file standing where the folder should be must be left as it was, not replaced.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// Unlike GameProcess.Run it adds no --data-dir, so a test can let the game work out the folder
    /// from the environment. A null env passes the test's own environment on unchanged.
    /// </summary>
    static (int code, string stdout, string stderr) Spawn(IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void DataHomeThatIsNotAFolder_IsOneLineAndExitTwo()
    {
        // Both variables are set, so values inherited from the machine running the tests cannot
        // decide the folder.
        var (code, stdout, stderr) = Spawn(new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/dev/null", ["CITYDRIFT_DATA_DIR"] = "" },
            "--headless", "--smoke", "2");
        Assert.Equal(2, code);
        Assert.StartsWith("error:", stderr);
        // Lines of a .NET stack trace begin this way, so finding one would mean an exception
        // reached the user.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void SecondCopyOnTheSameDataFolder_SaysTheGameIsRunning_AndExits()
    {
        // The test process holds the lock while the child tries the same folder. Leaving the block
        // releases it, and the second start must then succeed, which shows that the refused copy
        // left nothing locked.
        using (var held = DataFolder.TryLock(dir, out bool running))
        {
            Assert.NotNull(held);
            Assert.False(running);
            var (code, stdout, stderr) = Spawn(null, "--headless", "--smoke", "2", "--data-dir", dir);
            Assert.Equal(Launcher.AlreadyRunning, code);
            Assert.Contains("already running", stderr);
            // The frame count is printed by a run, so its absence shows that the second copy
            // stopped before playing.
            Assert.DoesNotContain("frames=", stdout);
        }
        var after = Spawn(null, "--headless", "--smoke", "2", "--data-dir", dir);
        Assert.Equal(0, after.code);
        Assert.Contains("frames=2", after.stdout);
    }

    [SkippableFact]
    public void StandardOutputOnAFullDevice_DoesNotStopTheGame()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        File.WriteAllBytes(Path.Combine(dir, "prefs.db"), []); // something worth logging: an empty file is set aside
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // exec puts the game in the shell's place, so the exit code read below is the game's own.
        // Only standard output goes to the full device, where each write fails; errors still reach
        // the test.
        psi.ArgumentList.Add($"exec dotnet \"{GameProcess.GameDll}\" --headless --smoke 30 --data-dir \"{dir}\" > /dev/full");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, p.ExitCode);
        Assert.DoesNotContain("Unhandled", stderr.Result);
        // The notice must reach the log file although the console could not take it.
        Assert.Contains("Save notice:", File.ReadAllText(Path.Combine(dir, "game.log")));
    }

    [SkippableFact]
    public void ReadOnlyLogFile_LeavesTheGameRunningWithoutAFileLog()
    {
        string log = Path.Combine(dir, "game.log");
        File.WriteAllText(log, "old line\n");
        // Permission bits do not stop root from writing, so under root the file is made immutable
        // instead, and the test is skipped where that is not possible.
        bool root = Environment.UserName == "root";
        if (!root) File.SetUnixFileMode(log, UnixFileMode.UserRead);
        else Skip.IfNot(Chattr("+i", log), "cannot make a file immutable here");
        try
        {
            var (code, stdout, _) = Spawn(null, "--headless", "--smoke", "2", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.Contains("frames=2", stdout);
            Assert.Contains("logging to the console only", stdout);
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag has to come off before Dispose. A
            // file that is merely read-only can still be deleted, because that depends on its
            // folder.
            if (root) Chattr("-i", log);
        }
        // The old text is unchanged, so the log was neither emptied nor appended to.
        Assert.Equal("old line\n", File.ReadAllText(log));
    }

    [SkippableFact]
    public void DataFolderUnderAReadOnlyParent_IsOneLineAndExitTwo()
    {
        string parent = Path.Combine(dir, "locked");
        Directory.CreateDirectory(parent);
        bool root = Environment.UserName == "root";
        // Without the write bit the folder can be entered and listed, but nothing can be created
        // in it.
        if (!root) File.SetUnixFileMode(parent, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else Skip.IfNot(Chattr("+i", parent), "cannot make a folder immutable here");
        try
        {
            var (code, _, error) = Run("--headless", "--smoke", "2", "--data-dir", Path.Combine(parent, "CityDrift"));
            Assert.Equal(2, code);
            Assert.StartsWith("error: cannot make the data folder", error);
        }
        finally
        {
            if (root) Chattr("-i", parent);
            else File.SetUnixFileMode(parent, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Returns false both when the command reports failure, as on a file system without the flag,
    /// and when it is not installed, which shows up as a Win32Exception. Callers skip their test in
    /// either case.
    /// </summary>
    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [SkippableTheory]
    [InlineData("parent-is-a-file")]
    [InlineData("folder-in-the-way")]
    public void ScreenshotThatIsNotWritten_FailsTheRun(string how)
    {
        // A screenshot needs a window, as --headless refuses the option, so the test is skipped
        // without a display.
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string blocker = Path.Combine(dir, "blocker");
        string shot;
        if (how == "parent-is-a-file")
        {
            File.WriteAllText(blocker, "x");
            // The parent of this path is a regular file, so the image's folder can neither exist
            // nor be made.
            shot = Path.Combine(blocker, "shot.png");
        }
        else
        {
            shot = Path.Combine(dir, "shot.png");
            // A folder already has the image's name, so no file can be opened there.
            Directory.CreateDirectory(shot);
        }
        var (code, stdout, stderr) = GameProcess.Run("--smoke", "3", "--screenshot", shot, "--scene", "proving_ground");
        // The run must report the missing image through its exit code and must not print the line
        // that names a saved screenshot.
        Assert.Equal(Launcher.NotWritten, code);
        Assert.Contains("screenshot was not written", stderr);
        Assert.DoesNotContain("screenshot=", stdout);
    }
}
