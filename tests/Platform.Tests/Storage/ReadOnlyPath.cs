using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>
/// Makes a file or folder unwritable for the length of a test. File modes do not stop root, so as root the
/// immutable attribute is used; where neither works the test is skipped.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyPath : IDisposable
{
    readonly string path;
    readonly bool immutable;
    readonly UnixFileMode mode;

    ReadOnlyPath(string path, bool immutable, UnixFileMode mode)
    {
        this.path = path;
        this.immutable = immutable;
        this.mode = mode;
    }

    public static ReadOnlyPath Make(string path)
    {
        if (Environment.UserName != "root")
        {
            var before = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, before & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return new ReadOnlyPath(path, false, before);
        }
        Skip.IfNot(Chattr("+i", path), "cannot make a path immutable here");
        return new ReadOnlyPath(path, true, default);
    }

    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (immutable) Chattr("-i", path);
        else File.SetUnixFileMode(path, mode);
    }
}
