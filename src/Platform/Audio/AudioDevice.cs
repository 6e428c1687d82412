using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// The sound output. Opening it where no sound card exists fails softly: <see cref="IsReady"/> stays
/// false and every sound is silent, so callers never need to check before playing.
/// </summary>
public static class AudioDevice
{
    private static bool opened;

    public static bool IsReady => opened && Raylib.IsAudioDeviceReady();

    /// <summary>Opens the output once (main thread); true when sound will be heard.</summary>
    public static bool TryOpen()
    {
        if (!opened)
        {
            Raylib.InitAudioDevice();
            opened = true;
        }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Closes the output; sounds must be unloaded first.</summary>
    public static void Close()
    {
        if (!opened) return;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        opened = false;
    }
}
