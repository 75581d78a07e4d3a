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
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
