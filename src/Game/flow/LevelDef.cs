namespace Boltwork.Game.Flow;

/// <summary>A level: its id (code, preference keys, analytics), its scene, and the levels that winning it unlocks.</summary>
public sealed record LevelDef(string levelId, string scene, IReadOnlyList<LevelDef>? nextLevels = null);
