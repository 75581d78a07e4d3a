/*
 * Starts the built game with dotnet, waits for it to end and returns its exit code with all it
 * printed. Run is RunWith without environment changes. Each call has a data folder of its own
 * unless the caller names one, so tests do not share saved state.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built game as a child process (one window per process), with its own data directory.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Expects the game's assembly beside the test assembly.
    /// </summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "CityDrift.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int exitCode, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>As <see cref="Run"/>, with the environment changed first (a null value removes the variable).</summary>
    public static (int exitCode, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-test-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A folder named by the caller is used as it is and is not deleted here.
        if (!args.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir); }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were read one after the other, or
        // after the wait, a full pipe could block the game for good.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Takes child processes down too, so a hung game leaves nothing behind for later
            // tests.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}");
        }
        // When the caller chose the folder this one may not exist. The exception for a missing
        // directory is an IOException, so that case passes here as well.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
