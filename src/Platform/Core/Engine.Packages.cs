using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>
/// What the engine's packages keep for one run (physics, UI, audio, the device's identity): each
/// a typed field of the engine that the package's static entry points reach, so two runs never
/// share any of it. Main thread unless a field says otherwise.
/// </summary>
public sealed partial class Engine
{
    /// <summary>Which layers ignore each other in collisions, triggers and ray casts.</summary>
    internal readonly LayerMatrix Layers = new();

    /// <summary>The physics world installed in this engine, once one is.</summary>
    internal PhysicsWorld? Physics;

    /// <summary>Listeners of the back button and of the named navigation messages.</summary>
    internal readonly UiListeners UiListeners = new();

    /// <summary>The audio mixers made findable by name (locked: audio settings may be read from other threads).</summary>
    internal readonly Dictionary<string, AudioMixer> Mixers = new(StringComparer.Ordinal);

    /// <summary>The run's one live set of sound cues.</summary>
    internal SoundCues? Cues;

    /// <summary>The installation's identifier (kept in the data folder), once read.</summary>
    internal string? DeviceId;
}
