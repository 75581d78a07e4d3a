/*
 * Starts the game in a child process with both display variables set to null and reads its exit
 * code and error output. Runs that need a window must fail with a single line that names
 * --headless, while a headless scenario must still succeed.
 */
namespace App.Tests.Window;

/// <summary>Without a display the game says so in one line and exits with 1, instead of crashing in the window library.</summary>
public class NoDisplayTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The last case expects the UI bench to be refused even though it passes --headless.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("--smoke 5")]
    [InlineData("--headless --bench ui")]
    public void WindowRuns_WithoutADisplay_PrintOneLineAndExitWithOne(string args)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display probe asks an X server");
        // Dropping empty entries turns the empty case into no arguments at all, not one empty
        // argument.
        var (code, stdout, stderr) = GameProcess.RunWith(NoDisplay, args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display found", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void HeadlessScenario_WithoutADisplay_StillRuns()
    {
        var (code, stdout, stderr) = GameProcess.RunWith(NoDisplay, "--headless", "--scenario", "accel");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }
}
