namespace Boltwork.Platform;

/// <summary>Whether a window can be opened. Opening one without a display ends the process, so ask first.</summary>
public static class DisplayCheck
{
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string WhyNot => "no display is available (set DISPLAY, e.g. run under xvfb-run)";
}
