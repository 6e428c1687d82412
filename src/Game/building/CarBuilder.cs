namespace Boltwork.Game;

/// <summary>The build-mode controller: everything the player does to the car between drives.</summary>
public sealed partial class CarBuilder : Component
{
    public Car car = null!;

    /// <summary>Puts the car into its editable form on the build platform.</summary>
    public void StartBuild() => StartBuildCore();

    /// <summary>Turns the editable car into one physical vehicle, ready to drive.</summary>
    public void EndBuild() => EndBuildCore();

    partial void StartBuildCore();
    partial void EndBuildCore();
}
