using System.Globalization;
using Platform.Core;

namespace App;

/// <summary>Command-line options of the game. Unknown or malformed options are an <see cref="AppOptionsException"/>.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "usage: CityDrift [--headless] [--smoke FRAMES --screenshot PATH] [--scene NAME] [--data-dir DIR] " +
        "[--edition desktop|phone] [--seed N] [--bench NAME] [--scenario NAME] [--cars N (1-" + MaxCarsText + ")] [--car NAME] [--course N] [--level N] [--cycles N] [--multithread] [--angle DEG] [--radius M] [--stick] [--rate HZ] [--follow body|stream|predicted] [--trace] [--no-traffic] [--dusk] [--server HOST:PORT] [--language zh|en] [--window WIDTHxHEIGHT] [--export-save FILE] [--import-save FILE]";

    /// <summary>Most cars a benchmark or scenario may ask for; far past what any machine here can step.</summary>
    public const int MaxCars = 500;
    const string MaxCarsText = "500";

    public bool Headless { get; init; }
    public int? SmokeFrames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public Edition Edition { get; init; } = Edition.Desktop;
    public int Seed { get; init; } = 1;
    public string? Bench { get; init; }
    public string? Scenario { get; init; }
    public int Cars { get; init; } = 1;
    public string? Car { get; init; }
    public int Course { get; init; }
    /// <summary>Rounds of a repeating scenario (garage-churn).</summary>
    public int Cycles { get; init; } = 10;
    public bool MultiThread { get; init; }
    /// <summary>The campaign scenario's level (0 is the first).</summary>
    public int Level { get; init; }
    /// <summary>Drift scenarios: slip angle to hold (degrees), circle radius (metres), analog stick instead of keys.</summary>
    public float? Angle { get; init; }
    public float? Radius { get; init; }
    public bool Stick { get; init; }
    /// <summary>Scenarios that support it print one line per physics step.</summary>
    public bool Trace { get; init; }
    /// <summary>The city starts with its traffic switched off (to compare runs with and without it).</summary>
    public bool NoTraffic { get; init; }
    /// <summary>The city is lit for dusk instead of midday.</summary>
    public bool Dusk { get; init; }
    /// <summary>online-follow: the owner's stream writes per second, and how the copy makes up for the delay (body, stream, predicted).</summary>
    public float? Rate { get; init; }
    public string? Follow { get; init; }
    /// <summary>The room server to connect to, "HOST:PORT".</summary>
    public string? Server { get; init; }
    /// <summary>The interface language for this run ("zh" or "en"), not saved; null for the saved one.</summary>
    public string? Language { get; init; }
    /// <summary>Write the saved data to this file and exit.</summary>
    public string? ExportSave { get; init; }
    /// <summary>Replace the saved data with this file's (after a backup) and exit.</summary>
    public string? ImportSave { get; init; }
    /// <summary>Window size for this run (not remembered), e.g. 1024x768.</summary>
    public (int width, int height)? Window { get; init; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new AppOptionsException($"option {a} needs a value");
                return args[++i];
            }
            int Int(int min, int max = int.MaxValue)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new AppOptionsException($"option {a} needs a whole number of at least {min}, not '{v}'");
                if (n > max) throw new AppOptionsException($"option {a} takes at most {max}, not {v}");
                return n;
            }
            float Real(float min, float max)
            {
                string v = Value();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(x >= min && x <= max))
                    throw new AppOptionsException($"option {a} needs a number from {min} to {max}, not '{v}'");
                return x;
            }
            int WholeNumber()
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    throw new AppOptionsException($"option {a} needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
                return n;
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--multithread" => o with { MultiThread = true },
                "--no-traffic" => o with { NoTraffic = true },
                "--dusk" => o with { Dusk = true },
                "--smoke" => o with { SmokeFrames = Int(1) },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--scene" => o with { Scene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--edition" => o with { Edition = ParseEdition(Value()) },
                "--seed" => o with { Seed = WholeNumber() },
                "--bench" => o with { Bench = Value() },
                "--scenario" => o with { Scenario = Value() },
                "--cars" => o with { Cars = Int(1, MaxCars) },
                "--car" => o with { Car = Value() },
                "--course" => o with { Course = Int(0) },
                "--level" => o with { Level = Int(0) },
                "--angle" => o with { Angle = Real(0f, 80f) },
                "--radius" => o with { Radius = Real(3f, 200f) },
                "--stick" => o with { Stick = true },
                "--rate" => o with { Rate = Real(1f, 100f) },
                "--follow" => o with { Follow = Value() },
                "--trace" => o with { Trace = true },
                "--server" => o with { Server = ServerAddress(Value()) },
                "--cycles" => o with { Cycles = Int(1, 100_000) },
                "--window" => o with { Window = WindowSize(Value()) },
                "--language" => o with { Language = ParseLanguage(Value()) },
                "--export-save" => o with { ExportSave = Value() },
                "--import-save" => o with { ImportSave = Value() },
                _ => throw new AppOptionsException($"unknown option '{a}'"),
            };
        }
        if (o.ScreenshotPath is not null && o.SmokeFrames is null)
            throw new AppOptionsException("--screenshot needs --smoke FRAMES");
        if (o.ScreenshotPath is not null && o.Headless)
            throw new AppOptionsException("--screenshot needs a window; it cannot go with --headless");
        if (o.DataDir is { } d && string.IsNullOrWhiteSpace(d))
            throw new AppOptionsException("--data-dir needs a folder, not an empty value");
        return o;
    }

    static string ServerAddress(string v)
    {
        try { Platform.Net.RoomClient.ParseAddress(v); }
        catch (FormatException e) { throw new AppOptionsException(e.Message); }
        return v;
    }

    static (int, int) WindowSize(string v)
    {
        var parts = v.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 640 && h >= 360 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new AppOptionsException($"--window needs WIDTHxHEIGHT from 640x360 to 16384x16384, not '{v}'");
    }

    static string ParseLanguage(string v) => v is "zh" or "en" ? v
        : throw new AppOptionsException($"--language must be zh or en, not '{v}'");

    static Edition ParseEdition(string v) => v switch
    {
        "desktop" => Edition.Desktop,
        "phone" => Edition.Phone,
        _ => throw new AppOptionsException($"--edition must be desktop or phone, not '{v}'"),
    };
}

public sealed class AppOptionsException(string message) : Exception(message);
