namespace Boltwork.Platform;

/// <summary>
/// A set of named float parameters that sound playback reads (volumes as a linear gain, 0 silent to 1
/// full). Only exposed parameters can be read or set by name; reading a missing one gives 0. It holds
/// no sound itself, so it works the same where no audio device exists.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name) => Name = name;

    public string Name { get; }

    /// <summary>A parameter changed (name, new value).</summary>
    public event Action<string, float>? Changed;

    /// <summary>Makes a parameter readable and settable by name, starting at its authored value.</summary>
    public AudioMixer Expose(string parameter, float authoredValue)
    {
        parameters[parameter] = authoredValue;
        return this;
    }

    public IReadOnlyCollection<string> ExposedParameters => parameters.Keys;

    public bool IsExposed(string parameter) => parameters.ContainsKey(parameter);

    /// <summary>False (and 0) when the parameter is not exposed.</summary>
    public bool GetFloat(string parameter, out float value) => parameters.TryGetValue(parameter, out value);

    /// <summary>The parameter's value; 0 when it is not exposed.</summary>
    public float GetFloat(string parameter) => parameters.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>A volume parameter as a gain for playback: clamped to 0..1, 1 when the parameter is missing.</summary>
    public float Gain(string parameter) => parameters.TryGetValue(parameter, out var v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Sets an exposed parameter; false (nothing changes) for one that is not exposed or a value that is not a number.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.TryGetValue(parameter, out var current) || float.IsNaN(value)) return false;
        if (current == value) return true;
        parameters[parameter] = value;
        try { Changed?.Invoke(parameter, value); }
        catch (Exception e) { DevLog.Exception(e, "audio mixer " + Name); }
        return true;
    }

    /// <summary>Makes a mixer findable by its name (the game's mixer asset) in <paramref name="engine"/>'s run.</summary>
    public static void Register(Engine engine, AudioMixer mixer)
    {
        var registry = engine.Mixers;
        lock (registry) registry[mixer.Name] = mixer;
    }

    /// <summary>The mixer of that name in the run of the engine at work in this flow.</summary>
    public static AudioMixer? Find(string name)
    {
        var registry = Engine.Current.Mixers;
        lock (registry) return registry.TryGetValue(name, out var m) ? m : null;
    }
}
