namespace Platform.Core;

/// <summary>Which build of the game runs: the desktop edition, or the phone edition that emulates a phone on the desktop.</summary>
public enum Edition { Desktop, Phone }

/// <summary>The platform the game reports to game code.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, WebGLPlayer }

/// <summary>Facts about the running application, set by the host.</summary>
public sealed class Application
{
    public Edition Edition { get; init; } = Edition.Desktop;

    /// <summary>The phone edition reports Android; the desktop edition reports the host's own platform.</summary>
    public RuntimePlatform platform => Edition == Edition.Phone ? RuntimePlatform.Android : HostPlatform;

    public static RuntimePlatform HostPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>True for the computer platforms (Windows, macOS and Linux) that read the keyboard.</summary>
    public bool IsComputerPlatform => platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    public bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Where saved data lives (the preference store, logs, analytics).</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Frames per second the loop aims for; game code sets it.</summary>
    public int targetFrameRate { get; set; } = 60;

    public static string DefaultDataDirectory()
    {
        string? env = Environment.GetEnvironmentVariable("CITYDRIFT_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (OperatingSystem.IsWindows()) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, "CityDrift");
    }
}
