using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>The axis along which a capsule or cylinder stands, in its node's space.</summary>
public enum ShapeAxis { X, Y, Z }

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> with half spheres on both ends, <see cref="Height"/>
/// tall in total (caps included) along <see cref="Direction"/>.
/// </summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private ShapeAxis direction = ShapeAxis.Y;

    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }
    public float Height { get => height; set { height = value; GeometryChanged(); } }
    public ShapeAxis Direction { get => direction; set { direction = value; GeometryChanged(); } }

    public override Bounds WorldBounds => LocalBoxToWorld(Center, AxisShapes.LocalSize(direction, radius, MathF.Max(height, 2 * radius)));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, h) = AxisShapes.Scaled(direction, radius, height, scale);
        var length = MathF.Max(h - 2 * r, 0f);
        return AxisShapes.Turned(new CapsuleShape(SafeSize(r), length), direction);
    }
}

/// <summary>A cylinder of <see cref="Radius"/> and <see cref="Height"/> along <see cref="Direction"/> (wheels lie along x).</summary>
public class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;
    private ShapeAxis direction = ShapeAxis.Y;

    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }
    public float Height { get => height; set { height = value; GeometryChanged(); } }
    public ShapeAxis Direction { get => direction; set { direction = value; GeometryChanged(); } }

    public override Bounds WorldBounds => LocalBoxToWorld(Center, AxisShapes.LocalSize(direction, radius, height));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, h) = AxisShapes.Scaled(direction, radius, height, scale);
        return AxisShapes.Turned(new CylinderShape(SafeSize(h), SafeSize(r)), direction);
    }
}

/// <summary>Shared sizing of shapes that stand along one axis.</summary>
internal static class AxisShapes
{
    public static Vector3 LocalSize(ShapeAxis axis, float radius, float height) => axis switch
    {
        ShapeAxis.X => new Vector3(height, 2 * radius, 2 * radius),
        ShapeAxis.Z => new Vector3(2 * radius, 2 * radius, height),
        _ => new Vector3(2 * radius, height, 2 * radius),
    };

    /// <summary>Radius and height after the node's scale: the height follows the axis, the radius the larger of the other two.</summary>
    public static (float Radius, float Height) Scaled(ShapeAxis axis, float radius, float height, Vector3 scale)
    {
        var s = JitterMath.Abs(scale);
        return axis switch
        {
            ShapeAxis.X => (radius * MathF.Max(s.Y, s.Z), height * s.X),
            ShapeAxis.Z => (radius * MathF.Max(s.X, s.Y), height * s.Z),
            _ => (radius * MathF.Max(s.X, s.Z), height * s.Y),
        };
    }

    /// <summary>The library's shapes stand along y; turn them onto the wanted axis (a quarter turn built from a square root, the same on every machine).</summary>
    public static RigidBodyShape Turned(RigidBodyShape shape, ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => new TransformedShape(shape, JVector.Zero, JMatrix.CreateFromQuaternion(new JQuaternion(0f, 0f, HalfTurnPart, HalfTurnPart))),
        ShapeAxis.Z => new TransformedShape(shape, JVector.Zero, JMatrix.CreateFromQuaternion(new JQuaternion(HalfTurnPart, 0f, 0f, HalfTurnPart))),
        _ => shape,
    };

    private static readonly float HalfTurnPart = MathF.Sqrt(0.5f);
}
