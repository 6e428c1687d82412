/*
 * Checks mesh shapes, world bounds and camera matrices against values worked out independently in
 * the tests. Bounds are compared with hand-computed boxes or with the transformed vertices, and
 * GlMatrices with the camera's own WorldToScreenPoint. The winding and normal tests read
 * MeshGeometry directly, as a list in which three consecutive vertices form a triangle. The
 * helpers at the end do the perspective divide and the comparisons with a small tolerance.
 */
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

public sealed class GeometryTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void BoundsOfATurnedAndScaledMeshUnderAScaledParentAreTheTurnedBox()
    {
        var parent = new SceneObject("parent");
        parent.Node.Position = new Vector3(5, 0, 0);
        parent.Node.LocalScale = new Vector3(1, 3, 1);
        var r = Mesh(Vector3.Zero, size: new Vector3(2, 1, 1), parent: parent.Node);
        // Mesh placed the node through Position after parenting it, so the local offset is set
        // back to zero to put it at the parent's origin.
        r.Node.LocalPosition = Vector3.Zero;
        r.Node.LocalRotation = Euler.FromEuler(0, 90, 0);
        r.MeshOffset = new Vector3(0, 0.5f, 0);

        var b = r.Bounds;

        // The offset of 0.5 is stretched by the parent's Y scale of 3 to 1.5. The quarter turn
        // about Y swaps the X and Z sizes, (2, 1, 1) to (1, 1, 2), and the parent then makes the
        // height 3.
        AssertClose(new Vector3(5, 1.5f, 0), b.Center);
        AssertClose(new Vector3(1, 3, 2), b.Size);
    }

    [Theory]
    [InlineData(MeshShape.Box, 0, 0, 0)]
    [InlineData(MeshShape.Box, 30, 45, 10)]
    [InlineData(MeshShape.Wedge, 0, 90, 0)]
    [InlineData(MeshShape.Wedge, 20, 135, 70)]
    [InlineData(MeshShape.Cylinder, 90, 0, 30)]
    [InlineData(MeshShape.Sphere, 10, 20, 30)]
    [InlineData(MeshShape.Plane, 0, 45, 0)]
    public void WorldBoundsHoldEveryVertexOfTheMesh(MeshShape shape, float x, float y, float z)
    {
        var r = Mesh(new Vector3(1, 2, 3), shape, size: new Vector3(2, 0.5f, 1.5f));
        r.Node.LocalScale = new Vector3(1.5f, 2, 0.5f);
        r.Node.EulerAngles = new Vector3(x, y, z);
        r.MeshRotation = Euler.FromEuler(0, 0, 30);
        var world = r.WorldMatrix;
        var b = r.Bounds;
        // Starting from the opposite extremes lets the first vertex replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in MeshGeometry.For(shape).Positions)
        {
            var w = Vector3.Transform(p, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        // Bounds may be larger than the mesh but must not cut into it, so min and max are each
        // tested in one direction.
        Assert.True(AllGreaterOrEqual(min, b.Min), $"vertex below bounds: {min} vs {b.Min}");
        Assert.True(AllGreaterOrEqual(b.Max, max), $"vertex above bounds: {max} vs {b.Max}");
        if (shape == MeshShape.Box)
        {
            // A box's corners are its vertices: its bounds are tight.
            AssertClose(min, b.Min);
            AssertClose(max, b.Max);
        }
    }

    [Fact]
    public void APlaneHasNoThickness()
    {
        var r = Mesh(Vector3.Zero, MeshShape.Plane, size: new Vector3(10, 10, 4));
        // The Y size of 10 must have no effect, because the plane's vertices all lie at one
        // height.
        AssertClose(new Vector3(10, 0, 4), r.Bounds.Size);
    }

    /// <summary>
    /// Covers wide, 4:3 and square pictures. The last eye sits 0.5 off the vertical, so its view is
    /// steep without being parallel to the up axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, int> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 10), 1280, 720 },
        { new Vector3(3, 4, -9), new Vector3(0, 0.5f, 0), 1280, 720 },
        { new Vector3(-5, 2, 5), new Vector3(1, 0, -2), 800, 600 },
        { new Vector3(0, 10, 0.5f), new Vector3(0, 0, 0), 512, 512 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheMatricesGivenToTheGraphicsLibraryPutPointsWhereTheCameraSays(Vector3 eye, Vector3 target, int w, int h)
    {
        var camera = Camera(eye, target, target: new RenderTarget(w, h));
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = GlMatrices.View(camera) * GlMatrices.Projection(camera);
        var forward = Vector3.Normalize(target - eye);
        var right = camera.Node.Right;
        var up = camera.Node.Up;
        // Each triple is an offset to the right, upwards and along the view direction, in the
        // camera's own axes.
        foreach (var (a, b, d) in new[] { (0f, 0f, 5f), (2f, 1f, 8f), (-3f, -1.5f, 6f), (1f, -2f, 20f) })
        {
            var world = eye + forward * d + right * a + up * b;
            var expected = camera.WorldToScreenPoint(world);
            var got = GlMatrices.ToPixels(world, viewProjection, w, h);
            Assert.InRange(got.X - expected.X, -0.01f, 0.01f);
            Assert.InRange(got.Y - expected.Y, -0.01f, 0.01f);
            // +x of the camera is on the right of the picture, +y at the top.
            if (a > 0) Assert.True(got.X > w / 2f);
            // Pixel Y grows downwards, so a point above the view axis has a Y below h / 2, such as
            // under 360 in a 720 high picture.
            if (b > 0) Assert.True(got.Y < h / 2f);
        }
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Plane)]
    public void FacesTowardsTheCameraWindCounterClockwiseOnScreenSoCullingKeepsThem(MeshShape shape)
    {
        var camera = Camera(new Vector3(2, 3, -4), Vector3.Zero);
        var r = Mesh(Vector3.Zero, shape, size: new Vector3(1.5f, 1, 2));
        r.Node.EulerAngles = new Vector3(10, 35, 0);
        var world = r.WorldMatrix;
        var vp = GlMatrices.View(camera) * GlMatrices.Projection(camera);
        var g = MeshGeometry.For(shape);
        int facing = 0;
        for (int i = 0; i < g.Positions.Count; i += 3)
        {
            var a = Vector3.Transform(g.Positions[i], world);
            var b = Vector3.Transform(g.Positions[i + 1], world);
            var c = Vector3.Transform(g.Positions[i + 2], world);
            // The flat face's normal, turned to the outside that the vertex normals name.
            var outside = Vector3.TransformNormal(g.Normals[i] + g.Normals[i + 1] + g.Normals[i + 2], world);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The normal is oriented by the vertex normals and not by vertex order, so a triangle
            // wound the wrong way still counts as facing and reaches the area check.
            if (Vector3.Dot(normal, outside) < 0) normal = -normal;
            // Skips triangles turned away or nearly edge-on, whose screen area is too close to
            // zero for its sign to be reliable.
            if (Vector3.Dot(normal, Vector3.Normalize(camera.Node.Position - a)) < 0.02f) continue;
            facing++;
            // Window coordinates with y up, as the graphics library decides front faces.
            Vector2 A = Ndc(a, vp), B = Ndc(b, vp), C = Ndc(c, vp);
            // Twice the signed area, positive for counter-clockwise order: (0,0), (1,0), (0,1)
            // gives 1 × 1 - 0 × 0 = 1.
            float area = (B.X - A.X) * (C.Y - A.Y) - (C.X - A.X) * (B.Y - A.Y);
            Assert.True(area > 0, $"triangle {i / 3} facing the camera winds clockwise");
        }
        // Without this the test would pass if the loop had skipped every triangle.
        Assert.True(facing > 0);
    }

    /// <summary>
    /// Plane is left out because it encloses no volume: the mean of its vertices lies in the plane
    /// itself, so the dot product could not be positive.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Sphere)]
    public void ClosedMeshesHaveOutwardNormals(MeshShape shape)
    {
        var g = MeshGeometry.For(shape);
        var inside = g.Positions.Aggregate(Vector3.Zero, (sum, p) => sum + p) / g.Positions.Count;
        for (int i = 0; i < g.Positions.Count; i++)
        {
            Assert.InRange(g.Normals[i].Length(), 0.999f, 1.001f);
            // Every shape is convex, so the outside lies away from any inner point.
            Assert.True(Vector3.Dot(g.Normals[i], g.Positions[i] - inside) > 0, $"vertex {i} normal points inward");
        }
    }

    /// <summary>
    /// Divides by W to get coordinates from -1 to 1 with Y up, unlike the pixel result of
    /// GlMatrices.ToPixels. The point must not lie in the camera's own plane, where W is zero under
    /// a perspective projection.
    /// </summary>
    private static Vector2 Ndc(Vector3 p, Matrix4x4 vp)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), vp);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Requires the relation on all three axes, with 1e-4 of slack for float rounding.
    /// </summary>
    private static bool AllGreaterOrEqual(Vector3 a, Vector3 b) => a.X >= b.X - 1e-4f && a.Y >= b.Y - 1e-4f && a.Z >= b.Z - 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
