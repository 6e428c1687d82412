using Boltwork.Platform.Vehicles;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>The short sounds of the game's moments.</summary>
public enum SoundCue { Pick, Place, Connect, Remove, Turn, Tick, Go, Win, Impact, Collect, Click }

/// <summary>
/// Makes each cue's samples in code: short tones with quick attacks and smooth tails, a chord for
/// the win, filtered noise for impacts. Pure arithmetic, so the samples can be checked without a
/// sound card.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static float[] Make(SoundCue cue) => cue switch
    {
        SoundCue.Pick => Sweep(520f, 880f, 0.09f, 0.5f),
        SoundCue.Place => Tones(0.16f, 0.7f, (0f, 330f), (0.03f, 660f)),
        SoundCue.Connect => Tones(0.22f, 0.6f, (0f, 523f), (0.07f, 784f)),
        SoundCue.Remove => Sweep(700f, 300f, 0.14f, 0.5f),
        SoundCue.Turn => Sweep(600f, 720f, 0.05f, 0.35f),
        SoundCue.Tick => Tones(0.18f, 0.55f, (0f, 660f)),
        SoundCue.Go => Tones(0.45f, 0.6f, (0f, 988f), (0f, 1318f)),
        SoundCue.Win => Tones(1.1f, 0.45f, (0f, 523f), (0.12f, 659f), (0.24f, 784f), (0.36f, 1047f)),
        SoundCue.Impact => Noise(0.22f, 0.9f),
        SoundCue.Collect => Tones(0.3f, 0.5f, (0f, 880f), (0.06f, 1175f), (0.12f, 1568f)),
        _ => Tones(0.05f, 0.4f, (0f, 1200f)),
    };

    /// <summary>Notes starting at their times, each a sine with a touch of its octave, fading out by the end.</summary>
    private static float[] Tones(float seconds, float level, params (float Start, float Hz)[] notes)
    {
        var s = new float[(int)(seconds * SampleRate)];
        foreach (var (start, hz) in notes)
        {
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (i - from) / (float)SampleRate, left = (s.Length - i) / (float)s.Length;
                float envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 9f / seconds) * MathF.Min(1f, left * 20f);
                s[i] += envelope * (0.8f * MathF.Sin(2f * MathF.PI * hz * t) + 0.2f * MathF.Sin(4f * MathF.PI * hz * t)) / notes.Length;
            }
        }
        return Normalise(s, level);
    }

    private static float[] Sweep(float fromHz, float toHz, float seconds, float level)
    {
        var s = new float[(int)(seconds * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * k) / SampleRate;
            float envelope = MathF.Min(1f, i / (0.004f * SampleRate)) * (1f - k) * (1f - k);
            s[i] = envelope * (float)Math.Sin(phase);
        }
        return Normalise(s, level);
    }

    /// <summary>A thump: low-passed noise over a falling low tone.</summary>
    private static float[] Noise(float seconds, float level)
    {
        var s = new float[(int)(seconds * SampleRate)];
        var random = new Random(7);
        float smooth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, k = i / (float)s.Length;
            smooth += ((float)random.NextDouble() * 2f - 1f - smooth) * 0.18f;
            float envelope = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 22f) * (1f - k);
            s[i] = envelope * (0.7f * smooth + 0.5f * MathF.Sin(2f * MathF.PI * (90f - 40f * k) * t));
        }
        return Normalise(s, level);
    }

    private static float[] Normalise(float[] s, float level)
    {
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] *= level / peak;
        return s;
    }
}

/// <summary>
/// Plays the cues at a mixer gain (the player's sound volume). Made once per run; the sounds load
/// the first time a window's audio device works and are silent everywhere else (headless, tests).
/// </summary>
public sealed unsafe class SoundCues : Component
{
    /// <summary>The one live set of cues of the run whose engine is at work in this flow.</summary>
    public static SoundCues? instance => Engine.Current.Cues;

    public AudioMixer? Mixer;
    public string MixerGain = "";

    [NotCopied] private Sound[]? sounds;
    [NotCopied] private bool tried;
    /// <summary>How many times each cue was asked for (the game's moments, heard or not).</summary>
    private readonly int[] played = new int[Enum.GetValues<SoundCue>().Length];

    public int PlayedCount(SoundCue cue) => played[(int)cue];

    /// <summary>Forgets the run's cues (a new run in the same process, as tests start).</summary>
    public static void Reset()
    {
        if (Engine.CurrentOrNull is { } engine) engine.Cues = null;
    }

    protected internal override void OnCreate()
    {
        var kept = Engine.Cues;
        if (kept.Exists() && kept != this)
        {
            Owner.Destroy();
            return;
        }
        Engine.Cues = this;
    }

    /// <summary>Plays a cue through the run's sound cues, louder or softer by <paramref name="loudness"/> (0 to 1).</summary>
    public static void Play(SoundCue cue, float loudness = 1f, float pitch = 1f)
    {
        if (instance.Exists()) instance!.PlayCue(cue, loudness, pitch);
    }

    public void PlayCue(SoundCue cue, float loudness = 1f, float pitch = 1f)
    {
        played[(int)cue]++;
        if (!Load()) return;
        float gain = Mixer != null && MixerGain.Length > 0 ? Mixer.Gain(MixerGain) : 1f;
        var sound = sounds![(int)cue];
        Raylib.SetSoundVolume(sound, Math.Clamp(loudness, 0f, 1f) * gain);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    private bool Load()
    {
        if (sounds != null) return true;
        if (tried) return false;
        tried = true;
        if (!EngineTone.TryOpenDevice()) return false;
        var cues = Enum.GetValues<SoundCue>();
        sounds = new Sound[cues.Length];
        foreach (var cue in cues)
        {
            var data = SoundSynth.Make(cue);
            var samples = (short*)Raylib.MemAlloc((uint)(data.Length * sizeof(short)));
            for (int i = 0; i < data.Length; i++) samples[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            sounds[(int)cue] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        return true;
    }

    protected internal override void OnDestroyed()
    {
        if (Engine.Cues == this) Engine.Cues = null;
        if (sounds == null) return;
        foreach (var s in sounds) Raylib.UnloadSound(s);
        sounds = null;
    }
}
