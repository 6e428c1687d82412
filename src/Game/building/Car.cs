namespace Boltwork.Game;

/// <summary>The player's car: the root that holds the car body, under which every placed part hangs.</summary>
public sealed partial class Car : Component
{
    public Vector3 MassCenter;
    public Node? MassCenterTransform;
    public Node? carBody;

    /// <summary>The car of the running scene, searched afresh on every call.</summary>
    public static Car? Instance() => SceneQuery.First<Car>();

    public Node? GetBody() => carBody;
}
