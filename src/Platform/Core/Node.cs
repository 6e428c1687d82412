using System.Numerics;

namespace Boltwork.Platform;

public enum Space { Self, World }

/// <summary>
/// The placement of a scene object: local position, rotation and scale relative to its parent,
/// and the world placement derived from them. World values are cached and recomputed lazily after
/// any change above. The world is left-handed: +x right, +y up, +z forward.
/// </summary>
public sealed class Node
{
    internal readonly List<Node> childList = new(0);

    // Which copy last took this node and where its counterpart is (see CopyMap).
    internal long copyStamp;
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    // How this node's drawn placement differs from its simulated one (a world-space step applied after
    // its own placement), for the frame whose number it carries; set by the physics for moving bodies.
    // A move of the node after that (its version changes) voids it.
    internal Matrix4x4 drawCorrection = Matrix4x4.Identity;
    internal long drawCorrectionFrame = long.MinValue;
    internal int drawCorrectionVersion;

    internal Node(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => childList;
    public int ChildCount => childList.Count;
    public Node GetChild(int index) => childList[index];

    /// <summary>Grows by one on every change of this node's world placement; physics and rendering use it to notice moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>The product of the scales up the chain (exact for unrotated or uniformly scaled chains).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// This node's placement as drawn in frame <paramref name="frame"/>: its world placement moved as the
    /// nearest node at or above it that carries a drawn step for that frame (none: the world placement).
    /// </summary>
    internal Matrix4x4 DrawnLocalToWorld(long frame)
    {
        var world = LocalToWorld;
        for (var n = this; n != null; n = n.parent)
            if (n.drawCorrectionFrame == frame) return n.Version == n.drawCorrectionVersion ? world * n.drawCorrection : world;
        return world;
    }

    /// <summary>Where a world point that moves with this node is drawn in frame <paramref name="frame"/>.</summary>
    internal Vector3 DrawnPoint(Vector3 world, long frame)
    {
        for (var n = this; n != null; n = n.parent)
            if (n.drawCorrectionFrame == frame) return n.Version == n.drawCorrectionVersion ? Vector3.Transform(world, n.drawCorrection) : world;
        return world;
    }

    public Vector3 Forward => Vector3.Transform(Axis.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Axis.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Axis.Right, Rotation);

    /// <summary>World rotation as angles in degrees, each in [0, 360): applied about z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(localRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Turns by <paramref name="degrees"/> about an axis of this node (Self) or of the world.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var turn = PortableMath.AxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Rotation = space == Space.Self ? Rotation * turn : turn * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = PortableMath.AxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>, keeping up near <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(direction, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Axis.Up);

    /// <summary>
    /// Makes this node a child of <paramref name="newParent"/> (null: a root of its scene), as the last
    /// child. With <paramref name="keepWorld"/> the world placement stays; otherwise the local values do.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var n = newParent; n != null; n = n.parent)
            if (n == this) throw new InvalidOperationException("A node cannot become a child of itself or of its descendants.");
        if (newParent != null && newParent.Owner.Scene.Engine != Owner.Scene.Engine)
            throw new InvalidOperationException($"'{Owner.Name}' cannot move under '{newParent.Owner.Name}': they belong to different engines.");

        var wasActive = Owner.ActiveInHierarchy;
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorld) { position = Position; rotation = Rotation; scale = LossyScale; }

        Detach();
        if (newParent != null) AttachUnder(newParent);
        else Owner.Scene.AddRoot(Owner);

        if (keepWorld)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            localRotation = newParent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            MarkDirty();
            Position = position;
        }
        else MarkDirty();

        var isActive = Owner.ActiveInHierarchy;
        if (wasActive != isActive) ComponentLife.HierarchyActivationChanged(Owner, isActive);
        Owner.Scene.Engine.NotifyHierarchyChanged(this);
    }

    public int GetSiblingIndex() => parent != null ? parent.childList.IndexOf(this) : Owner.Scene.RootIndex(Owner);

    public void SetSiblingIndex(int index)
    {
        var list = parent?.childList;
        if (list == null) { Owner.Scene.MoveRoot(Owner, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Whether this node is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    public Node? Find(string childName)
    {
        foreach (var c in childList)
            if (c.Owner.Name == childName) return c;
        return null;
    }

    internal void AttachUnder(Node newParent)
    {
        parent = newParent;
        newParent.childList.Add(this);
        if (Owner.Scene != newParent.Owner.Scene) SetSceneRecursive(newParent.Owner.Scene);
        MarkDirty();
    }

    internal void Detach()
    {
        if (parent != null) { parent.childList.Remove(this); parent = null; }
        else Owner.Scene.RemoveRoot(Owner);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Owner.Scene = scene;
        foreach (var c in childList) c.SetSceneRecursive(scene);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            worldPosition = localPosition;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        }
        worldDirty = false;
    }
}
