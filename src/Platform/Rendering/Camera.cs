using System.Numerics;

namespace Boltwork.Platform;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of the scene's lighting.</summary>
    Sky,
    /// <summary>The camera's background colour (transparent works for thumbnails).</summary>
    SolidColor,
    /// <summary>Keep the colours below and clear only depth (a camera drawn over another).</summary>
    DepthOnly,
}

/// <summary>
/// A perspective camera looking along its node's forward axis (+z), +x to the right of the picture.
/// Projection and pointer rays are computed here, in pixels with the origin top-left and y down, so
/// they work without a window.
/// </summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearPlane = 0.3f;
    public float FarPlane = 1000f;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask = ~0;

    /// <summary>The level's view camera; <see cref="Main"/> prefers it.</summary>
    public bool IsMain;

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth;

    public Color4 BackgroundColor = new(0.62f, 0.78f, 0.92f);

    /// <summary>What the camera paints before its meshes: the sky gradient (the default), its background colour, or nothing.</summary>
    public CameraClear Clear = CameraClear.Sky;

    /// <summary>Draw into this target instead of the screen.</summary>
    public RenderTarget? TargetTexture;

    /// <summary>Pixel size of what the camera draws into: its target, else the screen.</summary>
    public (int Width, int Height) ViewportSize =>
        TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The first live camera marked main, else the first live camera, else none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in SceneQuery.All<Camera>())
            {
                if (!c.Enabled) continue;
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    public float Aspect
    {
        get
        {
            var (w, h) = ViewportSize;
            return h > 0 ? (float)w / h : 1f;
        }
    }

    /// <summary>World to camera space: camera at the origin looking along +z, +x right, +y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point to the screen: x and y in pixels (origin top-left, y down), z the distance in
    /// front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var (w, h) = ViewportSize;
        float f = 1f / MathF.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float ndcX = p.X * f / Aspect / z;
        float ndcY = p.Y * f / z;
        return new Vector3((ndcX * 0.5f + 0.5f) * w, (0.5f - ndcY * 0.5f) * h, p.Z);
    }

    /// <summary>The ray from the camera through a screen point in pixels (origin top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = ViewportSize;
        float f = MathF.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        float ndcX = screen.X / w * 2f - 1f;
        float ndcY = 1f - screen.Y / h * 2f;
        var local = new Vector3(ndcX * f * Aspect, ndcY * f, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Node.Rotation));
        return new Ray(Node.Position, direction);
    }
}
