/*
 * Builds the cameras and meshes for the rendering tests, each on a new SceneObject of its own, and
 * returns the component so a test can adjust it further.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Rendering;

internal static class SceneBuilders
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, float depth = 0, RenderTarget? target = null, string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent(new Camera { Depth = depth, TargetTexture = target });
        camera.Node.Position = position;
        // With both points equal there is no direction to look in, so the node keeps its rotation.
        if (lookAt != position) camera.Node.LookAt(lookAt, Axis.Up);
        return camera;
    }

    public static Renderer Mesh(Vector3 position, MeshShape shape = MeshShape.Box, Color4? color = null, Vector3? size = null, int layer = 0, Node? parent = null)
    {
        var obj = new SceneObject("mesh", parent) { Layer = layer };
        // Colour and size are nullable because their defaults are not compile-time constants and
        // cannot stand in the parameter list.
        var r = obj.AddComponent(new Renderer { Shape = shape, Color = color ?? Color4.White, MeshSize = size ?? Vector3.One });
        obj.Node.Position = position;
        return r;
    }
}
