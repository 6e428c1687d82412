namespace Boltwork.Game.Building;

public enum SnapPointType
{
    Face = 0,
    Edge = 1,
}

/// <summary>
/// A connection point of a part. Its position is its object's world position; its facing direction
/// is its object's local +z axis in world space. It is free while <see cref="connectedWith"/> reads
/// empty, which includes pointing at a part that has since been destroyed.
/// </summary>
public sealed class SnapPoint : Component
{
    /// <summary>Root object of the part this point is joined to; set when a part is added to the car, never cleared.</summary>
    public SceneObject? connectedWith;

    public SnapPointType type = SnapPointType.Face;

    /// <summary>The kinds of point this one accepts.</summary>
    public List<SnapPointType> connectsWith = new();

    public Vector3 Position => Node.Position;

    public Vector3 FacingDirection => Node.Forward;

    public bool IsFree => !connectedWith.Exists();

    /// <summary>Each one's accepted kinds contain the other's kind.</summary>
    public static bool AreCompatible(SnapPoint a, SnapPoint b) => a.connectsWith.Contains(b.type) && b.connectsWith.Contains(a.type);

    /// <summary>The facing directions sum to less than <paramref name="tolerance"/> in length.</summary>
    public static bool FaceEachOther(SnapPoint a, SnapPoint b, float tolerance = 1e-5f) =>
        (a.FacingDirection + b.FacingDirection).Length() < tolerance;
}
