using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>
/// The matrices handed to the graphics library. Our world is left-handed (+z forward) and the
/// library's is right-handed (the camera looks along -z), so the view mirrors z: a point ahead of
/// our camera lands ahead of the library's, +x stays on the right of the picture, and the pixels
/// match <see cref="Camera.WorldToScreenPoint"/>. The mirror reverses triangle winding, which the
/// meshes account for (<see cref="MeshGeometry"/>).
/// </summary>
internal static class GlMatrices
{
    private static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to the library's eye space (row-vector convention, like System.Numerics).</summary>
    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * mirrorZ;

    public static Matrix4x4 Projection(Camera camera)
    {
        float near = MathF.Max(camera.NearPlane, 1e-4f);
        float far = MathF.Max(camera.FarPlane, near * 1.001f);
        float fov = Math.Clamp(camera.FieldOfView, 0.1f, 179f) * Euler.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, camera.Aspect, near, far);
    }

    /// <summary>A world point through both matrices to pixels (origin top-left, y down) of a picture <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Vector2 ToPixels(Vector3 world, in Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }
}
