using Boltwork.Game.Building;

namespace Boltwork.Game.Content;

/// <summary>
/// Builds part templates: a root with the part's kind, its body, its shapes, its looks and its snap
/// points. Every object of a part sits on the car-part layer, which is what the goal reacts to.
/// </summary>
internal sealed class PartBuilder
{
    private static readonly List<SnapPointType> facesAndEdges = new() { SnapPointType.Face, SnapPointType.Edge };

    public PartBuilder(ItemData data, float mass)
    {
        Data = data;
        Root = Templates.Create(data.ItemId);
        Root.Layer = LayerConstants.CAR_PART_LAYER;
        Item = Root.AddComponent(new Item { ItemData = data });
        Root.AddComponent(new RigidBody { Mass = mass, IsKinematic = true });
        data.ItemPrefab = Root;
    }

    public ItemData Data { get; }
    public SceneObject Root { get; }
    public Item Item { get; }

    public SceneObject Child(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var child = new SceneObject(name, (parent ?? Root).Node) { Layer = LayerConstants.CAR_PART_LAYER };
        child.Node.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A visible mesh on the root (or a given object), placed and sized in the object's space.</summary>
    public Renderer Look(MeshShape shape, Vector3 size, Color4 colour, Vector3 offset = default, Quaternion? rotation = null, SceneObject? on = null) =>
        (on ?? Root).AddComponent(new Renderer { Shape = shape, MeshSize = size, MeshOffset = offset, MeshRotation = rotation ?? Quaternion.Identity, Color = colour });

    public BoxCollider Solid(Vector3 size, Vector3 center = default, SceneObject? on = null) =>
        (on ?? Root).AddComponent(new BoxCollider { Size = size, Center = center });

    /// <summary>A point on a face that takes faces and edges of other parts; it faces along <paramref name="outward"/>.</summary>
    public SnapPoint FacePoint(Vector3 position, Vector3 outward) => Point(position, outward, SnapPointType.Face, facesAndEdges);

    /// <summary>A point on a thin side: it takes faces and other edges.</summary>
    public SnapPoint EdgePoint(Vector3 position, Vector3 outward) => Point(position, outward, SnapPointType.Edge, facesAndEdges);

    /// <summary>A mounting point (axle, nozzle mount) that only goes onto a face.</summary>
    public SnapPoint MountPoint(Vector3 position, Vector3 outward) => Point(position, outward, SnapPointType.Edge, new List<SnapPointType> { SnapPointType.Face });

    private SnapPoint Point(Vector3 position, Vector3 outward, SnapPointType type, List<SnapPointType> accepts)
    {
        var obj = Child("snap", position);
        obj.Node.LocalRotation = Euler.LookRotation(outward, MathF.Abs(outward.Y) > 0.9f ? Axis.Forward : Axis.Up);
        return obj.AddComponent(new SnapPoint { type = type, connectsWith = new List<SnapPointType>(accepts) });
    }

    /// <summary>Face points in the middle of every face of a box, or on a grid of one-unit cells on the larger faces.</summary>
    public void BoxFacePoints(Vector3 size, bool top = true)
    {
        var h = size * 0.5f;
        foreach (var (axis, extent) in new[] { (Axis.Right, h.X), (Axis.Up, h.Y), (Axis.Forward, h.Z) })
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                if (!top && axis == Axis.Up && sign > 0) continue;
                var normal = axis * sign;
                foreach (var offset in CellCentres(size, axis))
                    FacePoint(normal * extent + offset, normal);
            }
        }
    }

    /// <summary>Centres of the one-unit cells of the face across <paramref name="axis"/> (one point for faces up to 1.5 units).</summary>
    internal static IEnumerable<Vector3> CellCentres(Vector3 size, Vector3 axis)
    {
        var (u, v) = axis == Axis.Right ? (Axis.Forward, Axis.Up) : axis == Axis.Up ? (Axis.Right, Axis.Forward) : (Axis.Right, Axis.Up);
        int nu = Math.Max(1, (int)MathF.Round(Vector3.Dot(size, u)));
        int nv = Math.Max(1, (int)MathF.Round(Vector3.Dot(size, v)));
        if (Vector3.Dot(size, u) < 1.5f) nu = 1;
        if (Vector3.Dot(size, v) < 1.5f) nv = 1;
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
                yield return u * ((i - (nu - 1) * 0.5f)) + v * ((j - (nv - 1) * 0.5f));
    }
}
