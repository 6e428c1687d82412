/*
 * Exercises the text form of a car along its two routes into the game, the clipboard and a dropped
 * file. Copying and exporting produce the same serialized text that the saved models use, and a
 * paste goes on to the usual checks for a car with parts and for the inventory. Clipboard tests
 * put a MemoryClipboard in place of Clipboard.Current and read the result directly after the call
 * or a frame. Dropped files are read on a worker, so those tests run frames until an answer shows
 * or a time limit passes.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Models;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Models;

/// <summary>A car shared as text: copied and pasted through a clipboard stand-in, exported and dropped as a file, and hostile texts refused.</summary>
public sealed class ShareCodeTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no text carries over from
    /// one case to the next.
    /// </summary>
    private readonly MemoryClipboard clipboard = new();

    /// <summary>
    /// Frames until <paramref name="done"/> holds, for half a minute at most: a dropped file is read on
    /// a worker, which a busy machine may start only after many cheap headless frames.
    /// </summary>
    private static bool FramesUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The limit is looked at only between frames and only when the condition does not
            // hold. The method returns false instead of failing, so the caller must check the
            // result or the state it waited for.
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) return false;
            host.RunFrame();
            Thread.Yield();
        }
        return true;
    }

    private static string[] PartsOn(ModelsBed bed) =>
        bed.Car.carBody!.Children.Where(c => !c.Owner.IsDestroyPending).Select(c => c.Owner.GetComponent<Item>()!.ItemData.ItemId).ToArray();

    [Fact]
    public void ACopiedCodeIsTheSavedModelsTextAndPastingItBuildsTheSameCar()
    {
        using var bed = new ModelsBed();
        Clipboard.Current = clipboard;
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Wheel, new Vector3(0.7f, 0.5f, 0));

        bed.Manager.CopyCarCode();
        var code = clipboard.GetText();
        var model = ModelSerializer.DeserializeModel(code);
        Assert.Equal(["block", "wheel"], model.items.Select(i => i.itemId));
        Assert.Equal([ModelsManager.CodeCopiedText], bed.Notices());
        Assert.Null(bed.TopPopup());

        // The car must be empty before the paste, or a confirmation would come up first. The block
        // count is read after this step, so that the paste taking exactly one block shows in the
        // comparison.
        bed.Car.Disassemble();
        bed.Frame();
        int inHand = bed.Level.Inventory.FindItem("block")!.Count;
        bed.Manager.PasteCarCode();
        bed.Frame();
        Assert.Equal(["block", "wheel"], PartsOn(bed));
        Assert.Equal(inHand - 1, bed.Level.Inventory.FindItem("block")!.Count);
        Assert.Equal(1, bed.Events.Count("loadModel"));
    }

    [Fact]
    public void APasteOntoACarWithPartsAsksFirstAndOneTheInventoryCannotCoverSaysWhatIsMissing()
    {
        using var bed = new ModelsBed();
        Clipboard.Current = clipboard;
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        clipboard.SetText(ModelSerializer.SerializeModel(ModelsBed.Model("m", "wheel", "wheel")));
        bed.Manager.PasteCarCode();
        Assert.Equal(ModelsManager.LoadConfirmationText, bed.TopPopup()!.Texts[0].Text);
        bed.TopPopup()!.Buttons[1].Press();
        bed.Frame(30);

        // Six wheels against the level's four give "Missing: 2". The shortage is reported in place
        // of the confirmation, although the car still has its block.
        clipboard.SetText(ModelSerializer.SerializeModel(ModelsBed.Model("m", "wheel", "wheel", "wheel", "wheel", "wheel", "wheel")));
        bed.Manager.PasteCarCode();
        Assert.EndsWith("Missing: 2 \u00d7 wheel", bed.TopPopup()!.Texts[0].Text);
        // One check covers both pastes: neither the cancelled one nor the refused one may have
        // touched the block.
        Assert.Equal(["block"], PartsOn(bed));
    }

    /// <summary>
    /// The packed text is inserted without escaping, so it must hold no quotes or backslashes;
    /// base64 text has neither.
    /// </summary>
    private static string Envelope(string packed) => "{\"version\":3,\"id\":\"x\",\"compressedModelData\":\"" + packed + "\"}";

    public static TheoryData<string, string> HostileCodes()
    {
        // One part more than allowed, so the case sits right at the limit.
        var many = ModelsBed.Model("many", Enumerable.Repeat("block", SharedModelText.MaxParts + 1).ToArray());
        // With a single part the limit on parts cannot be the reason for the refusal: the id alone
        // is ten bytes longer than MaxInnerBytes.
        var longId = ModelsBed.Model(new string('a', SharedModelText.MaxInnerBytes + 10), "block");
        // A prefix that claims far more than a car's text, over a tiny stream.
        var bomb = Convert.ToBase64String([0, 0, 0, 64, 31, 139, 8, 0, 0, 0, 0, 0]);
        // Each text is paired with the message it must give: not a car code, made by a newer
        // version, or too large. The last case is almost all spaces; even with the outer ten
        // trimmed off it is two characters over MaxTextChars.
        return new TheoryData<string, string>
        {
            { "", ModelsManager.NotACarCodeText },
            { "hello there", ModelsManager.NotACarCodeText },
            { "{\"version\":3}", ModelsManager.NotACarCodeText },
            { Envelope("not base64 at all!"), ModelsManager.NotACarCodeText },
            { Envelope(Convert.ToBase64String(new byte[40])), ModelsManager.NotACarCodeText },
            { "{\"version\":99,\"id\":\"x\",\"compressedModelData\":\"\"}", ModelsManager.NewerCodeText },
            { ModelSerializer.SerializeModel(many), ModelsManager.CodeTooLargeText },
            { ModelSerializer.SerializeModel(longId), ModelsManager.CodeTooLargeText },
            { Envelope(bomb), ModelsManager.CodeTooLargeText },
            { new string(' ', 10) + "{" + new string(' ', (int)SharedModelText.MaxTextChars) + "}", ModelsManager.CodeTooLargeText },
        };
    }

    [Theory]
    [MemberData(nameof(HostileCodes))]
    public void AHostileOrForeignCodeIsRefusedWithAMessageAndChangesNothing(string code, string message)
    {
        using var bed = new ModelsBed();
        Clipboard.Current = clipboard;
        // The block on the car shows that a refusal changes nothing. It also means that a text
        // wrongly accepted would bring up a confirmation, which the check on the popup's name
        // catches.
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        clipboard.SetText(code);

        bed.Manager.PasteCarCode();
        bed.Frame();

        var popup = bed.TopPopup()!;
        Assert.Equal(Popups.InformationPopup, popup.PopupName);
        Assert.Equal(message, popup.Texts[0].Text);
        Assert.Equal(["block"], PartsOn(bed));
        Assert.Equal(0, bed.Events.Count("loadModel"));
    }

    [Fact]
    public void ExportsInTheSameSecondEachGetAFileOfTheirOwn()
    {
        using var bed = new ModelsBed();
        // A fixed clock gives the three exports the same time stamp, so only the number at the end
        // can keep their names apart.
        bed.Level.Run.SetWallClock(() => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        var folder = Path.Combine(bed.Level.Run.DataDir, ModelsManager.ExportFolderName);
        Directory.CreateDirectory(folder);
        // A file of that second from elsewhere (another copy of the game, the player) is kept too.
        File.WriteAllText(Path.Combine(folder, "car-20260304-050607-2.boltcar"), "not ours");
        var exported = new List<(string Path, int Parts)>();
        for (int parts = 1; parts <= 3; parts++)
        {
            // The car grows by one block per round, so the exports hold 1, 2 and 3 parts and can
            // be told apart by their content.
            bed.Level.Place(bed.Level.Block, new Vector3(parts * 1.5f, 0.5f, 0));
            exported.Add((bed.Manager.ExportCar()!, parts));
        }

        // The first export takes the plain name. Numbering starts at 2, which the foreign file
        // already holds, so the next two become 3 and 4.
        Assert.Equal(["car-20260304-050607.boltcar", "car-20260304-050607-3.boltcar", "car-20260304-050607-4.boltcar"], exported.Select(e => Path.GetFileName(e.Path)));
        // Names alone would not show an overwritten file, so the content of each export is
        // compared with the number of parts the car had at that moment.
        foreach (var (path, parts) in exported)
            Assert.Equal(parts, ModelSerializer.DeserializeModel(File.ReadAllText(path)).items.Count);
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(folder, "car-20260304-050607-2.boltcar")));
    }

    /// <summary>
    /// These paths could stall or flood a simple read: a device without an end, a pipe nobody
    /// writes to, a file over the limit. If the read ran on the main thread and blocked, the time
    /// limit in FramesUntil could not help, since it is checked only between frames.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("a pipe")]
    [InlineData("an empty file")]
    [InlineData("a folder")]
    [InlineData("a file larger than any car")]
    [InlineData("a missing file")]
    public void ADroppedFileThatIsNoCarIsRefusedWithoutHoldingAFrame(string what)
    {
        using var bed = new ModelsBed();
        var folder = bed.Level.Run.DataDir;
        string path = Path.Combine(folder, "dropped");
        // "a missing file" has no case here: the path is simply never created.
        switch (what)
        {
            case "/dev/zero":
                // Assert.Skip throws, so on a system without the device the test ends here and is
                // reported as skipped.
                if (!File.Exists("/dev/zero")) Assert.Skip("this system has no /dev/zero");
                path = "/dev/zero";
                break;
            case "a pipe":
                if (OperatingSystem.IsWindows()) Assert.Skip("named pipes are not files on Windows");
                // Waiting for the command to exit makes sure the pipe exists before it is dropped;
                // otherwise the case could turn into the one for a missing file.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "an empty file": File.WriteAllText(path, ""); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // One byte more than four bytes for each character allowed, so the size alone is
            // enough to refuse it.
            case "a file larger than any car": File.WriteAllBytes(path, new byte[SharedModelText.MaxTextChars * 4 + 1]); break;
        }
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));

        bed.Manager.LoadSavedCarFile(path);
        Assert.True(FramesUntil(bed.Level.Host, () => Popups.Visible.Count > 0), "no answer to the drop");

        var popup = Assert.Single(Popups.Visible);
        // Only the oversized file is told that it is too large; the other five cases, the endless
        // device among them, get the message for text that is no car.
        Assert.Equal(what == "a file larger than any car" ? ModelsManager.CodeTooLargeText : ModelsManager.NotACarCodeText, popup.Texts[0].Text);
        Assert.Equal(["block"], PartsOn(bed));
    }

    [Fact]
    public void AnExportedFileDroppedOntoTheWindowLoadsTheCarInBuildModeOnly()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        var path = ModelsManager.Instance!.ExportCar()!;
        Assert.True(File.Exists(path));
        Assert.StartsWith(Path.Combine(t.DataDir, "cars"), path);
        // Open popups are closed because the wait at the end stops at the first visible one, and a
        // leftover would end it before the drop had been answered.
        Popups.Visible.ToList().ForEach(p => p.Hide(animated: false));
        t.Frames(2);

        // A car with parts would bring up the confirmation instead of loading, so the exported
        // part is taken off first.
        game.carBuilder.car.Disassemble();
        t.Input.DropFile(path);
        // The file is read away from the main thread; the car comes a few frames later.
        FramesUntil(t.Host, () => game.carBuilder.car.carBody!.ChildCount == 1);
        // The result of the wait is not used; if the car never came, this comparison fails and
        // shows the number of parts found.
        Assert.Equal(1, game.carBuilder.car.carBody!.ChildCount);

        // The same file that has just loaded is dropped again, so the mode is the only reason left
        // for refusing it.
        game.StartDriveMode();
        t.Input.DropFile(path);
        FramesUntil(t.Host, () => Popups.Visible.Count > 0);
        Assert.Equal(ModelsManager.NotInBuildModeText, Popups.Visible.Last().Texts[0].Text);
    }
}
