/*
 * Checks the verdict on a whole car model, first directly and then through the ways a car can
 * arrive. ModelFit.Refusal gives the text to show, or null when the model may be loaded. The table
 * of models feeds the direct check, and the second test sends one overlapping car through the
 * clipboard, a file and the gallery, expecting a popup and an empty body. The same car without a
 * gallery id then loads, which shows that the refusal depends on where it came from.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Models;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// A car from outside the device (a code, a file, the gallery) gets the checks building applies on
/// the 10 × 10 platform: its parts inside the build area and not inside each other.
/// </summary>
public sealed class ModelFitTests
{
    /// <summary>
    /// Part positions are relative to the body, so moving only the body takes its parts along: a
    /// body at x = 9 puts a block at 0 off the platform.
    /// </summary>
    private static ModelData Model(Vector3 body, params (string Id, Vector3 At)[] parts)
    {
        var model = new ModelData { version = 3, id = "m", position = new SavedVector(body) };
        foreach (var (id, at) in parts)
            model.items.Add(new SavedItem { itemId = id, position = new SavedVector(at), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    private static (string, Vector3)[] Blocks(params Vector3[] at) => at.Select(p => ("block", p)).ToArray();

    /// <summary>
    /// A block reaches 0.5 from its centre and the area ends at 5, so 4.5 just fits and 4.6 does
    /// not. Centres 0.95 apart overlap by 0.05 and are refused, while an overlap of 0.005 is let
    /// through. The square of 3e28 is beyond a float's range, so that row also tries arithmetic
    /// that can overflow. Kinds the level lacks bring no refusal, even two in one spot.
    /// </summary>
    public static TheoryData<string, ModelData, string?> Models() => new()
    {
        { "a row of blocks side by side", Model(Vector3.Zero, Blocks(new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 0), new Vector3(2, 0.5f, 0))), null },
        { "a wheel against a block", Model(Vector3.Zero, ("block", new Vector3(0, 0.5f, 0)), ("wheel", new Vector3(0.7f, 0.5f, 0))), null },
        { "a block on the area's edge", Model(Vector3.Zero, Blocks(new Vector3(4.5f, 0.5f, -4.5f))), null },
        { "a huge finite position", Model(Vector3.Zero, Blocks(new Vector3(0, 0.5f, 0), new Vector3(3e28f, 0.5f, 0))), ModelFit.OffThePlatformText },
        { "a block hanging over the -z edge", Model(Vector3.Zero, Blocks(new Vector3(0, 0.5f, -4.6f))), ModelFit.OffThePlatformText },
        { "a block hanging over the +x edge", Model(Vector3.Zero, Blocks(new Vector3(4.6f, 0.5f, 0))), ModelFit.OffThePlatformText },
        { "the body moved off the platform", Model(new Vector3(9, 0, 0), Blocks(new Vector3(0, 0.5f, 0))), ModelFit.OffThePlatformText },
        { "twenty blocks in one spot", Model(Vector3.Zero, Blocks(Enumerable.Repeat(new Vector3(0, 0.5f, 0), 20).ToArray())), ModelFit.PartsInsideEachOtherText },
        { "two blocks 0.05 into each other", Model(Vector3.Zero, Blocks(new Vector3(0, 0.5f, 0), new Vector3(0.95f, 0.5f, 0))), ModelFit.PartsInsideEachOtherText },
        { "two blocks 0.005 into each other", Model(Vector3.Zero, Blocks(new Vector3(0, 0.5f, 0), new Vector3(0.995f, 0.5f, 0))), null },
        { "a kind the level has not", Model(Vector3.Zero, ("rocket", new Vector3(0, 0.5f, 0)), ("rocket", new Vector3(0, 0.5f, 0))), null },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void AModelIsRefusedWhereBuildingWouldRefuseIt(string what, ModelData model, string? refusal)
    {
        using var level = new BuildTestHost();
        level.Builder.StartBuild();

        // Compared inside Assert.True so that a failure names the model.
        Assert.True(refusal == ModelFit.Refusal(level.Builder, model), what);
    }

    [Theory]
    [InlineData("code")]
    [InlineData("file")]
    [InlineData("gallery")]
    public void ACarFromOutsideWhosePartsAreInsideEachOtherIsRefusedButThePlayersOwnLoadsAsItWas(string from)
    {
        using var bed = new ModelsBed();
        var clipboard = new MemoryClipboard();
        // Clipboard.Current is shared static state; setting it makes the paste read the text put
        // in by this test.
        Clipboard.Current = clipboard;
        var model = Model(Vector3.Zero, Blocks(Enumerable.Repeat(new Vector3(0, 0.5f, 0), 3).ToArray()));
        var text = ModelSerializer.SerializeModel(model);
        switch (from)
        {
            case "code":
                clipboard.SetText(text);
                bed.Manager.PasteCarCode();
                break;
            case "file":
                var path = Path.Combine(bed.Level.DataDir, "dropped" + ModelsManager.SavedCarFileExtension);
                File.WriteAllText(path, text);
                bed.Manager.LoadSavedCarFile(path);
                // The file is read off the main thread; its answer comes within a few frames.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // Frames have to run for the answer to show, and yielding gives the reading thread
                // its turn. The time limit ends the wait if no popup comes, and the check below
                // then fails.
                while (bed.TopPopup() == null && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    bed.Frame();
                    Thread.Yield();
                }
                break;
            default:
                // The gallery id is what makes this an outside car; the later load passes the same
                // model without one.
                bed.Manager.LoadModel(new ModelInfo { modelData = model, galleryItemId = "g1" });
                break;
        }
        bed.Frame();
        Assert.Equal(ModelFit.PartsInsideEachOtherText, bed.TopPopup()!.Texts[0].Text);
        Assert.Equal(0, bed.Car.carBody!.ChildCount);
        // The popup is answered and given frames to close before the next load.
        bed.TopPopup()!.Buttons[0].Press();
        bed.Frame(30);

        bed.Manager.LoadModel(new ModelInfo { modelData = model });
        bed.Frame();
        // All three blocks load although they share one spot, since the player's own car is not
        // refused for it.
        Assert.Equal(3, bed.Car.carBody!.Children.Count(c => !c.Owner.IsDestroyPending));
    }
}
