using System.Numerics;

namespace Boltwork.Platform;

/// <summary>The shapes a renderer can draw; each is centred on its node unless noted.</summary>
public enum MeshShape { Box, Cylinder, Wedge, Sphere, Plane }

/// <summary>
/// Draws one mesh in one colour at its node. Its world bounds come from the mesh's local box and
/// the node's transform, so they are known without a window.
/// </summary>
public class Renderer : Component
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>Placement of the mesh relative to the node (offset, turn and size of the unit mesh).</summary>
    public Vector3 MeshOffset = Vector3.Zero;
    public Quaternion MeshRotation = Quaternion.Identity;
    public Vector3 MeshSize = Vector3.One;

    public Color4 Color = Color4.White;

    /// <summary>The mesh's box in the node's own space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            var m = MeshMatrix;
            return new Bounds(Vector3.Zero, Vector3.One).Transformed(m);
        }
    }

    public Matrix4x4 MeshMatrix =>
        Matrix4x4.CreateScale(MeshSize) * Matrix4x4.CreateFromQuaternion(MeshRotation) * Matrix4x4.CreateTranslation(MeshOffset);

    /// <summary>The axis-aligned world box around the mesh.</summary>
    public Bounds Bounds => new Bounds(Vector3.Zero, Vector3.One).Transformed(MeshMatrix * Node.LocalToWorld);
}
