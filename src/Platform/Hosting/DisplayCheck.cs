using System.Runtime.InteropServices;

namespace Boltwork.Platform;

/// <summary>Whether a window can be opened. Opening one without a display ends the process, so ask first.</summary>
public static unsafe class DisplayCheck
{
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string WhyNot => "no display is available (set DISPLAY, e.g. run under xvfb-run)";

    /// <summary>
    /// Whether the X display named by DISPLAY answers (Linux with DISPLAY set; true elsewhere, and
    /// when the X library cannot be loaded to ask). The windowing library does not survive a
    /// display it cannot reach at the first window: it ends the process instead of failing.
    /// </summary>
    public static bool DisplayAnswers(out string whyNot)
    {
        whyNot = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return true;
        // Kept loaded: the window loads the same library anyway.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // A null name makes the library read DISPLAY from the process's own environment, as the window will.
        nint connection = open(0);
        if (connection == 0)
        {
            whyNot = $"the display \"{display}\" does not answer";
            return false;
        }
        _ = close(connection);
        return true;
    }
}
