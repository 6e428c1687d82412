/*
 * Turns each shape's triangle list from MeshGeometry into an indexed raylib mesh, uploaded once at
 * construction and looked up by shape while drawing. It needs the open window's graphics context
 * from construction through Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>The unit meshes of every shape in video memory (window only).</summary>
internal sealed class RaylibMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the shapes must be numbered from 0 without gaps.
    /// </summary>
    private readonly Mesh[] meshes;

    public RaylibMeshes()
    {
        var shapes = Enum.GetValues<MeshShape>();
        meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = Upload(MeshGeometry.For(shape));
    }

    public Mesh this[MeshShape shape] => meshes[(int)shape];

    /// <summary>Shares corners that agree in place and normal, so each is shaded once.</summary>
    private static Mesh Upload(MeshGeometry g)
    {
        // Matching is exact. A box's 36 corners become 24: four per face, since faces meeting at
        // an edge differ in normal.
        var unique = new Dictionary<(Vector3, Vector3), ushort>();
        var corners = new List<(Vector3 Position, Vector3 Normal)>();
        var indices = new ushort[g.Positions.Count];
        for (int i = 0; i < g.Positions.Count; i++)
        {
            var key = (g.Positions[i], g.Normals[i]);
            if (!unique.TryGetValue(key, out var index))
            {
                // Indices are 16-bit: a mesh with too many distinct corners throws here rather
                // than wrapping round to wrong ones.
                index = checked((ushort)corners.Count);
                unique.Add(key, index);
                corners.Add(key);
            }
            indices[i] = index;
        }
        var mesh = new Mesh(corners.Count, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < corners.Count; i++)
        {
            vertices[i] = corners[i].Position;
            normals[i] = corners[i].Normal;
        }
        indices.CopyTo(mesh.IndicesAs<ushort>());
        // Passed by ref because raylib writes the buffer ids into the struct; false marks the
        // buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
