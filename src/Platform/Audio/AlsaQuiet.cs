using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own errors to the console while the audio device is looked for: on a
/// machine with no sound card it writes dozens of lines per attempt. The game logs one line of its own instead.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    static bool installed;

    /// <summary>Installs a silent error handler in the ALSA library, if there is one; safe to call more than once.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        try
        {
            SetHandler(&Silent);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic; on the platforms we run on, a callee that takes only the fixed arguments is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Silent(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
