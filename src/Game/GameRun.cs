using Boltwork.Game.Accounts;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game;

/// <summary>
/// The game's state of one run: its events, the level being played and how scenes are loaded, the
/// gallery session and the device's identifiers, the start-up and audio-settings objects that live
/// for the whole run, the audio mixer, the part catalogue and the course map of the level being
/// built. Made by whoever starts the run (the launcher, the game's test host), given to the engine
/// with the run's services, handed by <see cref="LevelRig"/> to what it builds, and disposed when
/// the engine ends: a listener of a finished run hears nothing more.
/// <para>
/// The game's static faces that its design names (<see cref="GameEvents"/>, <see cref="LevelManager"/>,
/// <see cref="AccountSession"/>, <see cref="GameAudio.Mixer"/>, …) forward here through
/// <see cref="Current"/>; code that has an object of the run reaches it as <see cref="Of"/> its engine.
/// </para>
/// </summary>
public sealed class GameRun : IDisposable
{
    internal GameEvents.Hub Events { get; } = new();

    internal LevelManager.RunLevel Level { get; } = new();

    internal AccountSession.Kept Session { get; } = new();

    internal AccountAuthentication.Ids DeviceIds { get; } = new();

    /// <summary>The run's one live start-up object.</summary>
    internal ApplicationStartup? Startup { get; set; }

    /// <summary>The run's one live keeper of the audio volumes.</summary>
    internal AudioSettingStore? AudioSettings { get; set; }

    /// <summary>Wins set records, ghosts and leaderboard runs: false in a run the game plays itself (scripted or headless).</summary>
    public bool KeepsRecords { get; set; } = true;

    /// <summary>The game's mixer and its two volumes.</summary>
    public AudioMixer Mixer { get; } = GameAudio.MakeMixer();

    /// <summary>Every kind of part, built into the run's template store the first time it is asked for.</summary>
    internal IReadOnlyList<ItemData>? Parts { get; set; }

    /// <summary>
    /// The map of the level being built. It is held rather than searched for: while a scene loads,
    /// its objects are not yet among those the scene searches walk.
    /// </summary>
    internal CourseMap? CourseBeingBuilt { get; set; }

    /// <summary>The game's state of <paramref name="engine"/>'s run.</summary>
    public static GameRun Of(Engine engine) =>
        engine.Services.Game as GameRun ?? throw new InvalidOperationException("This engine runs no game: its services were given no GameRun.");

    /// <summary>The game's state of the run whose engine is at work in this flow (the static faces' way in).</summary>
#pragma warning disable RS0030 // The game's one look-up of the engine at work: the static faces' way in.
    internal static GameRun Current => Of(Engine.Current);
#pragma warning restore RS0030

    /// <summary>The engine at work in this flow: the one look-up of it the game's static faces make.</summary>
#pragma warning disable RS0030 // The game's one look-up of the engine at work: the static faces' way in.
    internal static Engine AtWork => Engine.Current;
#pragma warning restore RS0030

    /// <summary>The run's services with a fresh game state, for a run that keeps its data in <paramref name="dataPath"/> (null: a temporary folder).</summary>
    public static RunServices Services(string? dataPath = null) => new() { DataFolder = dataPath, Game = new GameRun() };

    public void Dispose()
    {
        Events.Clear();
        Session.Forget();
        Startup = null;
        AudioSettings = null;
        CourseBeingBuilt = null;
    }
}
