using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>How the sun's shadows are drawn: not at all, with hard edges, or soft.</summary>
public enum ShadowQuality { Off, Hard, Soft }

/// <summary>
/// The sun's view for one camera's shadow map: a square, orthographic box looking along the sunlight
/// that holds the near part of the camera's view (as far as the ground it looks at, a little beyond,
/// and never farther than <see cref="MaxDistance"/>). The box's centre moves in whole texels and its
/// size in whole steps, so shadow edges keep still while the camera moves.
/// </summary>
internal readonly struct ShadowFit
{
    public const float MinDistance = 14f;
    public const float MaxDistance = 70f;
    /// <summary>How far towards the sun casters are still caught (tall buildings, the car on a jump).</summary>
    public const float CasterReach = 80f;

    /// <summary>World to the sun's space: x and y across the light, z along it (growing away from the sun).</summary>
    public readonly Matrix4x4 View;
    /// <summary>The sun's space to clip space (depth −1 nearest the sun).</summary>
    public readonly Matrix4x4 Projection;
    /// <summary>The box in the sun's space that the map covers.</summary>
    public readonly Vector3 Min, Max;

    private ShadowFit(Matrix4x4 view, Matrix4x4 projection, Vector3 min, Vector3 max)
    {
        View = view;
        Projection = projection;
        Min = min;
        Max = max;
    }

    /// <summary>World to clip space of the map, in the row-vector order of System.Numerics.</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <param name="farthest">How far from the camera the farthest thing it draws lies, when that is known and nearer than the usual reach (a still picture of one model).</param>
    public static ShadowFit For(Camera camera, Vector3 sunDirection, int mapSize, float farthest = float.MaxValue)
    {
        var node = camera.Node;
        var eye = node.Position;
        var forward = node.Forward;
        float near = MathF.Max(camera.NearPlane, 0.01f);
        float reach = MaxDistance;
        // Looking down at the ground: shadows matter up to a little beyond where the view's centre meets it.
        if (forward.Y < -0.05f) reach = Math.Clamp(eye.Y / -forward.Y * 2.2f, MinDistance, MaxDistance);
        reach = MathF.Min(reach, MathF.Max(camera.FarPlane, near + 1f));
        reach = MathF.Min(reach, MathF.Max(farthest, near + 1f));

        // The slice of the view from the near plane to the reach, wrapped in a sphere.
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * Euler.Deg2Rad * 0.5f), tanX = tanY * camera.Aspect;
        var right = node.Right;
        var up = node.Up;
        Span<Vector3> corners = stackalloc Vector3[8];
        int k = 0;
        foreach (var d in stackalloc[] { near, reach })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    corners[k++] = eye + forward * d + right * (sx * tanX * d) + up * (sy * tanY * d);
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c / 8f;
        float radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        radius = MathF.Ceiling(radius);

        var view = SunView(sunDirection);
        var lc = Vector3.Transform(centre, view);
        float texel = 2f * radius / Math.Max(mapSize, 1);
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        var min = new Vector3(lc.X - radius, lc.Y - radius, lc.Z - radius - CasterReach);
        var max = new Vector3(lc.X + radius, lc.Y + radius, lc.Z + radius);
        return new ShadowFit(view, Orthographic(min, max), min, max);
    }

    /// <summary>A rotation into the sun's space: rows are the across axes and the light's direction.</summary>
    internal static Matrix4x4 SunView(Vector3 sunDirection)
    {
        var f = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Axis.Up;
        var helper = MathF.Abs(f.Y) > 0.99f ? Axis.Forward : Axis.Up;
        var x = Vector3.Normalize(Vector3.Cross(helper, f));
        var y = Vector3.Cross(f, x);
        // Row-vector convention: the basis vectors are the matrix's columns.
        return new Matrix4x4(x.X, y.X, f.X, 0, x.Y, y.Y, f.Y, 0, x.Z, y.Z, f.Z, 0, 0, 0, 0, 1);
    }

    /// <summary>The box to the clip cube, every axis to −1..1.</summary>
    private static Matrix4x4 Orthographic(Vector3 min, Vector3 max)
    {
        var size = max - min;
        var mid = (min + max) * 0.5f;
        return Matrix4x4.CreateTranslation(-mid) * Matrix4x4.CreateScale(2f / size.X, 2f / size.Y, 2f / size.Z);
    }
}
