/*
 * Builds a fixed scene straight from primitive shapes, without the parts catalogue or a level
 * plan. Build places the camera first, then creates each object through Shape, which returns the
 * renderer so that rotation or an outline can be added afterwards. Positions and sizes are
 * computed from loop indices, so each run gives the same layout.
 */
namespace Boltwork.Game.Content;

/// <summary>A lit scene of a few coloured shapes, for checking the window and the renderer.</summary>
internal static class TestScene
{
    public const string Name = "test-scene";

    public static void Build()
    {
        var camera = new SceneObject("camera").AddComponent(new Camera { IsMain = true, FieldOfView = 50 });
        camera.Node.Position = new Vector3(2f, 3.4f, -9.5f);
        camera.Node.LookAt(new Vector3(0, 1.2f, 1));
        Shape("ground", MeshShape.Box, new Vector3(0, -0.1f, 0), new Vector3(300, 0.2f, 300), new Color4(0.47f, 0.62f, 0.42f));
        Shape("platform", MeshShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(7, 0.1f, 7), new Color4(0.78f, 0.78f, 0.76f));
        var colours = new[] { new Color4(0.9f, 0.3f, 0.2f), new Color4(0.2f, 0.5f, 0.9f), new Color4(0.95f, 0.8f, 0.2f), new Color4(0.6f, 0.3f, 0.8f) };
        for (int i = 0; i < colours.Length; i++)
        {
            // Boxes stand at x = -3, -1, 1 and 3; odd ones are raised to y = 1.1 and moved back to
            // z = 1.
            var box = Shape("box " + i, MeshShape.Box, new Vector3(-3 + i * 2, 0.6f + (i % 2) * 0.5f, i % 2), Vector3.One, colours[i]);
            box.Node.EulerAngles = new Vector3(0, i * 25, 0);
            // Only the third box, the yellow one, goes on to receive an outline.
            if (i != 2) continue;
            var outline = box.Owner.AddComponent<Outline>();
            outline.RegisterHierarchy();
            outline.OutlineColor = new Color4(0, 1, 0);
            outline.SetColor("_PublicColor", new Color4(0, 1, 0, 0.1f));
        }
        Shape("ramp", MeshShape.Wedge, new Vector3(-1.6f, 0.6f, -1.8f), new Vector3(1.2f, 1, 1.6f), new Color4(0.95f, 0.55f, 0.2f));
        Shape("ball", MeshShape.Sphere, new Vector3(2.2f, 0.6f, 2.2f), Vector3.One, new Color4(0.9f, 0.9f, 0.92f));
        var wheel = Shape("wheel", MeshShape.Cylinder, new Vector3(0.2f, 0.5f, -1.6f), new Vector3(1, 0.4f, 1), new Color4(0.18f, 0.18f, 0.2f));
        // Rolling 90 degrees about z lays the cylinder on its side, its 0.4 thickness along x.
        wheel.Node.EulerAngles = new Vector3(0, 0, 90);
        // Towers span x = -50 to 50, with heights growing from 6 to 16 and z cycling through 70,
        // 100 and 130.
        for (int i = 0; i < 6; i++)
            Shape("tower " + i, MeshShape.Box, new Vector3(-50 + i * 20, 3, 70 + (i % 3) * 30), new Vector3(8, 6 + i * 2, 8), new Color4(0.7f, 0.68f, 0.64f));
    }

    private static Renderer Shape(string name, MeshShape shape, Vector3 position, Vector3 size, Color4 colour)
    {
        var r = new SceneObject(name).AddComponent(new Renderer { Shape = shape, MeshSize = size, Color = colour });
        r.Node.Position = position;
        return r;
    }
}
