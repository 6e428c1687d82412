using System.Numerics;
using Boltwork.Platform;

namespace Boltwork.Game;

/// <summary>Builds what the game needs in a fresh engine and opens the first scene.</summary>
public static class GameSetup
{
    public static void Start(Engine engine, GameOptions options)
    {
        SceneCatalog.Register("test-scene", BuildTestScene);
        engine.LoadScene("test-scene");
    }

    /// <summary>A lit scene of a few coloured boxes, for checking the window and the renderer.</summary>
    private static void BuildTestScene()
    {
        var camera = new SceneObject("camera").AddComponent(new Camera { IsMain = true });
        camera.Node.Position = new Vector3(0, 4, -9);
        camera.Node.LookAt(new Vector3(0, 0.5f, 0));
        var ground = new SceneObject("ground").AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(20, 0.2f, 20), Color = new Color4(0.45f, 0.6f, 0.4f) });
        ground.Node.Position = new Vector3(0, -0.1f, 0);
        var colours = new[] { new Color4(0.9f, 0.3f, 0.2f), new Color4(0.2f, 0.5f, 0.9f), new Color4(0.95f, 0.8f, 0.2f), new Color4(0.6f, 0.3f, 0.8f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var box = new SceneObject("box " + i).AddComponent(new Renderer { Shape = MeshShape.Box, Color = colours[i] });
            box.Node.Position = new Vector3(-3 + i * 2, 0.5f + (i % 2) * 0.5f, i % 2);
            box.Node.EulerAngles = new Vector3(0, i * 25, 0);
        }
    }
}
