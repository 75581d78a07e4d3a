using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Asks the X server whether a window could be opened, before the window library tries: when it cannot, that
/// library logs a warning and then crashes the process in its next call.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when a display can be reached (always true off Linux, where the window library fails cleanly).</summary>
    public static bool HasDisplay()
    {
        using var held = Hold();
        return held is not null;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed; null when no display can be reached. Hold it
    /// until the window is open: an X server with no clients left resets itself (Xvfb does by default), and while it
    /// does it refuses the window library's own connection, which that library does not survive.
    /// </summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux()) return new Connection(0);
        try
        {
            nint display = XOpenDisplay(null);
            // The server may be in the middle of the same reset, left by the last client of a window just closed.
            bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            for (int attempt = 0; display == 0 && named && attempt < 10; attempt++)
            {
                Thread.Sleep(100);
                display = XOpenDisplay(null);
            }
            return display == 0 ? null : new Connection(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    sealed class Connection(nint display) : IDisposable
    {
        nint display = display;

        public void Dispose()
        {
            if (display != 0) XCloseDisplay(display);
            display = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
