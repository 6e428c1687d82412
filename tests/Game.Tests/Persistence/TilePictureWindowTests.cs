/*
 * Runs one windowed test of the picture shown on a big car's tile, driven by a callback after each
 * frame. The first tile is added in frame 2 and watched until its parts are gone, its picture
 * shows and a picture file is on disk. Its pixels are then read and a second tile is added for an
 * equal car, which must show its picture without building a part. The callback then asks the
 * engine to quit. The highest part counts and both sets of pixels are compared after the run
 * returns.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Inventory;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Game.Tests.Autoplay;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;
using ui;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>A big car's tile in a window: built a few parts a frame, drawn once, kept on disk, and shown from there the next time.</summary>
[Collection(WindowCollection.Name)]
public sealed class TilePictureWindowTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-tile-window-").FullName;

    public void Dispose()
    {
        // An IOException, such as one for a file still open, leaves the folder behind and does not
        // fail the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    private static ModelData BigCar(int parts)
    {
        var model = new ModelData { id = "big" };
        // Parts fill layers of ten by ten: part 137 stands at x 7, y 1, z 3, so no two of them
        // share a place.
        for (int i = 0; i < parts; i++)
            model.items.Add(new SavedItem { itemId = "block", position = new SavedVector(new Vector3(i % 10, i / 100, i / 10 % 10)), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    [WindowFact]
    public void ABigCarsTileIsBuiltOverFramesDrawnOnceKeptAndShownFromTheDiskNextTime()
    {
        const int parts = 150;
        using var host = new WindowHost(new WindowOptions { Width = 480, Height = 320, Frames = 600, TargetFps = 0, FixedFrameSeconds = 1f / 60f }, new RunServices { DataFolder = dataDir });
        var render = RenderSystem.Install(host.Engine, window: true);
        // A budget so small that the car cannot go in one frame on any machine.
        render.PictureBudget.FrameMilliseconds = 0.05;
        UiSystem.Install(host.Engine, window: true);
        var block = Templates.Create(host.Engine, "block");
        block.AddComponent(new Renderer { Color = new Color4(0.9f, 0.5f, 0.1f) });
        block.AddComponent(new BoxCollider());
        var data = new ItemData { ItemId = "block", ItemPrefab = block };
        new SceneObject("inventory", host.Engine).AddComponent(new InventoryManager { ItemSlots = { new InventoryItemSlot { Item = data, Count = 1 } } });
        var template = ModelTileKit.Tile("tile", gallery: false);
        var canvas = UiFactory.Canvas("ui");
        var model = BigCar(parts);
        var kept = Path.Combine(dataDir, TilePictureFiles.FolderName);

        ModelSelector? first = null, second = null;
        int firstFrames = 0, mostAtOnce = 0, mostInSecond = 0, frame = 0;
        byte[]? firstPixels = null, secondPixels = null;
        host.AfterFrame += () =>
        {
            frame++;
            if (frame == 2) first = ModelsManager.AddTile(template, canvas.Node, new ModelInfo { modelData = model });
            if (first == null) return;
            if (firstPixels == null)
            {
                firstFrames++;
                int built = first.modelTransform!.ChildCount;
                // The peak is kept because the parts are gone again by the time the picture counts
                // as shown; it has to reach 150.
                mostAtOnce = Math.Max(mostAtOnce, built);
                if (firstFrames == 1) Assert.True(built < parts, $"{built} of {parts} parts built in the tile's first frame");
                // The picture is kept by a worker: the second tile comes once it is on the disk.
                if (Shown(first) && built == 0 && Directory.Exists(kept) && Directory.GetFiles(kept).Any(f => f.EndsWith(TilePictureFiles.Extension, StringComparison.Ordinal)))
                {
                    firstPixels = render.ReadPixels(first.CameraImage!.Image!.Texture!);
                    // A separate model with equal contents, so a match cannot come from the two
                    // tiles sharing one model object.
                    second = ModelsManager.AddTile(template, canvas.Node, new ModelInfo { modelData = BigCar(parts) });
                }
                return;
            }
            mostInSecond = Math.Max(mostInSecond, second!.modelTransform!.ChildCount);
            if (!Shown(second)) return;
            secondPixels = render.ReadPixels(second.CameraImage!.Image!.Texture!);
            // A run that never gets here leaves secondPixels null, which the check after the run
            // turns into a failure.
            host.Engine.QuitRequested = true;
        };
        host.Run();

        Assert.Equal(parts, mostAtOnce);
        Assert.Single(Directory.GetFiles(kept, "*" + TilePictureFiles.Extension));
        Assert.NotNull(secondPixels);
        Assert.Equal(0, mostInSecond);
        Assert.Equal(firstPixels, secondPixels);
        // Two blank pictures would be equal too, so at least one byte must differ from zero.
        Assert.Contains(firstPixels!, b => b != 0);
    }

    /// <summary>
    /// A texture other than the tile's own render texture counts as shown; no image or no texture
    /// yet gives false.
    /// </summary>
    private static bool Shown(ModelSelector tile) => tile.CameraImage?.Image?.Texture is { } t && t != tile.CameraImage.m_renderTexture;
}
