using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// The shapes a renderer can draw, each of unit size and centred on its node: a box, a cylinder of
/// diameter 1 along y, a wedge (a ramp rising towards +z, its tall face at +z), a sphere of diameter
/// 1, and a plane of 1 by 1 lying in x and z, facing +y.
/// </summary>
public enum MeshShape { Box, Cylinder, Wedge, Sphere, Plane }

/// <summary>
/// A pattern the lit shader lays over a renderer's colour in world space (so it tiles the same
/// whatever the mesh's size): plain for parts, grass, asphalt and tiles for the ground's surfaces.
/// </summary>
public enum SurfacePattern { Plain, Grass, Asphalt, Tiles }

/// <summary>
/// Draws one mesh in one colour at its node. Its world bounds come from the mesh's local box and
/// the node's transform, so they are known without a window. A colour with alpha below 1 is drawn
/// see-through, after the solid meshes.
/// </summary>
public class Renderer : Component
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>Placement of the mesh relative to the node (offset, turn and size of the unit mesh).</summary>
    public Vector3 MeshOffset = Vector3.Zero;
    public Quaternion MeshRotation = Quaternion.Identity;
    public Vector3 MeshSize = Vector3.One;

    public Color4 Color = Color4.White;

    public SurfacePattern Surface = SurfacePattern.Plain;

    /// <summary>False for flat ground pieces: they only receive shadows, and drawing them into the sun's map would cost fill for nothing.</summary>
    public bool CastsShadows = true;

    /// <summary>The mesh's box in the node's own space.</summary>
    public Bounds LocalBounds => MeshGeometry.UnitBounds(Shape).Transformed(MeshMatrix);

    /// <summary>The unit mesh to the node's space: size, then turn, then offset.</summary>
    public Matrix4x4 MeshMatrix =>
        Matrix4x4.CreateScale(MeshSize) * Matrix4x4.CreateFromQuaternion(MeshRotation) * Matrix4x4.CreateTranslation(MeshOffset);

    /// <summary>The unit mesh to the world.</summary>
    public Matrix4x4 WorldMatrix => MeshMatrix * Node.LocalToWorld;

    /// <summary>The unit mesh to the world as drawn in frame <paramref name="frame"/> (moving bodies are drawn between physics steps).</summary>
    internal Matrix4x4 DrawnWorldMatrix(long frame) => MeshMatrix * Node.DrawnLocalToWorld(frame);

    /// <summary>The axis-aligned world box around the mesh.</summary>
    public Bounds Bounds => MeshGeometry.UnitBounds(Shape).Transformed(WorldMatrix);

    /// <summary>The axis-aligned world box the mesh would have with its node at <paramref name="nodeToWorld"/>.</summary>
    public Bounds BoundsAt(in Matrix4x4 nodeToWorld) => MeshGeometry.UnitBounds(Shape).Transformed(MeshMatrix * nodeToWorld);
}
