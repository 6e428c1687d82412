namespace Boltwork.Platform;

/// <summary>
/// Marks an object whose meshes (at and below it) move slowly and evenly, like a car turning on a
/// stand behind a menu. While nothing else in the picture changes and no input comes, the window
/// draws at <see cref="FramesPerSecond"/> instead of its full rate; any other change, or any input,
/// brings the full rate back at once.
/// </summary>
public sealed class CalmMotion : Component
{
    /// <summary>Frames a second while only these meshes move (a slow turn stays smooth at 20).</summary>
    public int FramesPerSecond = 20;
}
