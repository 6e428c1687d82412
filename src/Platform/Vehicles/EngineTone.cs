using Raylib_cs;

namespace Boltwork.Platform.Vehicles;

/// <summary>
/// A looping engine hum made in memory. It plays only where the window's audio device works; without
/// one (headless runs, machines without sound) every call does nothing.
/// </summary>
internal sealed unsafe class EngineTone : IDisposable
{
    private const int SampleRate = 22050;
    // One second holds a whole number of periods of every partial, so the loop has no click.
    private const float BaseHz = 55f;

    private Sound sound;
    private bool loaded;

    /// <summary>Opens the sound output if the window's game has not yet; never without a window (headless runs stay silent).</summary>
    public static bool TryOpenDevice()
    {
        if (!DisplayCheck.IsAvailable) return false;
        try
        {
            if (!Raylib.IsWindowReady()) return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        return AudioDevice.IsReady || AudioDevice.TryOpen();
    }

    public bool Start()
    {
        if (loaded) return true;
        if (!TryOpenDevice()) return false;
        var samples = (short*)Raylib.MemAlloc(SampleRate * sizeof(short));
        for (int i = 0; i < SampleRate; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0.55f * MathF.Sin(2f * MathF.PI * BaseHz * t)
                + 0.3f * MathF.Sin(2f * MathF.PI * BaseHz * 2f * t)
                + 0.15f * MathF.Sin(2f * MathF.PI * BaseHz * 3f * t);
            samples[i] = (short)(s * 0.8f * short.MaxValue);
        }
        var wave = new Wave { SampleCount = SampleRate, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = samples };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        loaded = true;
        return true;
    }

    /// <summary>Keeps the hum going at a pitch (1 = base) and volume (0 to 1); call every frame.</summary>
    public void Update(float pitch, float volume)
    {
        if (!loaded) return;
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundVolume(sound, volume);
        if (!Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    public void Stop()
    {
        if (loaded) Raylib.StopSound(sound);
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.StopSound(sound);
        Raylib.UnloadSound(sound);
        loaded = false;
    }
}
