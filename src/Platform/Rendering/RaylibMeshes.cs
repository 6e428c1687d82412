using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>The unit meshes of every shape in video memory (window only).</summary>
internal sealed class RaylibMeshes : IDisposable
{
    private readonly Mesh[] meshes;

    public RaylibMeshes()
    {
        var shapes = Enum.GetValues<MeshShape>();
        meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = Upload(MeshGeometry.For(shape));
    }

    public Mesh this[MeshShape shape] => meshes[(int)shape];

    private static Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh(g.Positions.Count, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < g.Positions.Count; i++)
        {
            vertices[i] = g.Positions[i];
            normals[i] = g.Normals[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
