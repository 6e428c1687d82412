using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// A calm background tune made in memory: four chords of soft pads with a light arpeggio, looping.
/// It plays only where a window's sound output works, at the volume of a mixer gain.
/// </summary>
public sealed unsafe class MusicLoop : Component
{
    private const int SampleRate = 22050;
    private const float SecondsPerChord = 4f;

    /// <summary>Semitones above A3 of each chord's notes: C, A minor, F, G.</summary>
    private static readonly int[][] Chords = { new[] { 3, 7, 10 }, new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 } };

    public AudioMixer? Mixer;
    public string VolumeParameter = "";

    /// <summary>Loudness at full gain: the tune stays behind the game's own sounds.</summary>
    public float Level = 0.35f;

    [NotCopied] private Sound sound;
    [NotCopied] private bool loaded;

    protected internal override void OnStart()
    {
        if (!DisplayCheck.IsAvailable || !Raylib.IsWindowReady()) return;
        if (!AudioDevice.IsReady && !AudioDevice.TryOpen()) return;
        int count = (int)(SampleRate * SecondsPerChord * Chords.Length);
        var samples = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        for (int i = 0; i < count; i++) samples[i] = (short)(Sample(i / (float)SampleRate) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)count, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = samples };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        loaded = true;
    }

    protected internal override void OnFrame()
    {
        if (!loaded) return;
        float gain = Mixer != null && VolumeParameter.Length > 0 ? Mixer.GetFloat(VolumeParameter) : 1f;
        Raylib.SetSoundVolume(sound, Math.Clamp(gain, 0f, 1f) * Level);
        if (!Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    protected internal override void OnDisable()
    {
        if (loaded) Raylib.StopSound(sound);
    }

    protected internal override void OnDestroyed()
    {
        if (!loaded) return;
        Raylib.UnloadSound(sound);
        loaded = false;
    }

    /// <summary>The tune at a time in seconds, between -1 and 1.</summary>
    internal static float Sample(float t)
    {
        int chord = (int)(t / SecondsPerChord) % Chords.Length;
        float inChord = t % SecondsPerChord;
        // Each chord swells in and fades out, so the loop and the changes have no clicks.
        float envelope = MathF.Min(1f, inChord / 0.6f) * MathF.Min(1f, (SecondsPerChord - inChord) / 0.6f);
        float pad = 0f;
        foreach (var semitone in Chords[chord])
        {
            float hz = 220f * MathF.Pow(2f, semitone / 12f);
            pad += MathF.Sin(2f * MathF.PI * hz * t) + 0.25f * MathF.Sin(2f * MathF.PI * hz * 2f * t);
        }
        // A light arpeggio: the chord's notes an octave up, one every half second.
        int step = (int)(inChord * 2f);
        float stepTime = inChord - step * 0.5f;
        float noteHz = 440f * MathF.Pow(2f, Chords[chord][step % 3] / 12f);
        float pluck = MathF.Sin(2f * MathF.PI * noteHz * t) * MathF.Exp(-stepTime * 6f) * MathF.Min(1f, stepTime / 0.01f);
        return (pad * 0.12f * envelope) + pluck * 0.18f * envelope;
    }
}
