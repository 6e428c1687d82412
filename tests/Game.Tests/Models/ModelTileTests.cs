/*
 * Checks what a ModelSelector tile shows for a model: the small 3D picture, the labels and remove
 * button, and the button object that is active only on screen. Most tests let the manager make the
 * tile, by saving a model or adding a gallery entry, and then read it back from the panel through
 * the bed. The vote count test instead builds a bare tile by hand and fills it directly with
 * LoadModelSelector.
 */
using System.Numerics;
using Boltwork.Game.Persistence;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;
using utils;

namespace Boltwork.Game.Tests.Models;

/// <summary>A model tile: its picture, its labels and buttons, and its clickable part switched off off screen.</summary>
public sealed class ModelTileTests
{
    [Fact]
    public void TheTileFramesItsModelOnWorldForwardFromItsCameraAndFreezesThePicture()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "block", "block", "wheel"));
        var tile = Assert.Single(bed.SavedTiles());

        var pieces = tile.modelTransform!.Children;
        Assert.Equal(3, pieces.Count);
        Assert.All(tile.modelTransform.Owner.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Equal(LayerConstants.BUTTON_MODEL_LAYER, r.Owner.Layer));
        // The picture is made of parts without physics, so it can't collide or fall. Inactive
        // objects are searched too, so switching the object off would not be enough.
        Assert.Empty(tile.modelTransform.Owner.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(tile.modelTransform.Owner.GetComponentsInChildren<RigidBody>(includeInactive: true));
        // The second block keeps the position stored in the model, one unit along x, so the pieces
        // are not recentred one by one.
        Assert.Equal(new Vector3(1, 0.5f, 0), pieces[1].LocalPosition);

        var box = ModelDisplay.BoundsOf(tile.modelTransform);
        // The length of the half extents is the radius of a sphere round the box. A sphere of
        // radius r just fits a view of half angle a at distance r / sin(a), and 1.02 adds a margin
        // of 2%. With radius 1 and a 60 degree field of view, d is 1.02 / 0.5 = 2.04.
        float d = box.Extents.Length() * 1.02f / MathF.Sin(tile.modelCamera!.FieldOfView * 0.5f * MathF.PI / 180f);
        var expected = tile.modelCamera.Node.Position + new Vector3(0, 0, d);
        Assert.True(Vector3.Distance(expected, box.Center) < 1e-3f, $"box centre {box.Center}, expected {expected}");
        Assert.True(tile.CameraImage!.freeze);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AdminModeShowsTheModelIdAndEveryLocalTileHasARemoveButton(bool admin)
    {
        using var bed = new ModelsBed(createManager: false);
        bed.CreateManager();
        // Admin mode is set before the save, so the tile is filled with the mode already in force.
        bed.Manager.AdminMode = admin;
        bed.Manager.SaveModel(ModelsBed.Model("model-id", "block"));
        var tile = Assert.Single(bed.SavedTiles());

        Assert.Equal(admin, tile.TitleText!.Owner.ActiveSelf);
        Assert.Equal(admin ? "model-id" : "", tile.TitleText.Text);
        Assert.True(tile.RemoveButton!.ActiveSelf);
        Assert.False(tile.CreatorNameText!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AGalleryTileHasARemoveButtonOnlyForThePlayersOwnModel(bool own, bool shown)
    {
        using var bed = new ModelsBed();
        bed.Manager.AddGalleryModelSelector(new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "i", ownModel = own });
        Assert.Equal(shown, Assert.Single(bed.GalleryTiles()).RemoveButton!.ActiveSelf);
    }

    [Fact]
    public void AGalleryTileShowsItsCountsAndItsCreator()
    {
        using var bed = new ModelsBed();
        bed.Manager.AddGalleryModelSelector(new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "i", likes = 7, creatorName = "Ada" });
        var tile = Assert.Single(bed.GalleryTiles());

        Assert.Equal("7", tile.likesCountText!.Text);
        // The model info gives no dislikes, and the tile writes the default 0 instead of leaving
        // the label alone.
        Assert.Equal("0", tile.dislikesCountText!.Text);
        Assert.True(tile.CreatorNameText!.Owner.ActiveSelf);
        Assert.Equal("Ada", tile.CreatorNameText.Text);
    }

    [Theory]
    [InlineData(null, "as made")]  // a local model: the labels stay as the template made them
    [InlineData("item-1", "5")]
    public void VoteCountsAreWrittenOnGalleryTilesOnly(string? galleryItemId, string likes)
    {
        using var t = new GameTestHost();
        var tile = new SceneObject("tile").AddComponent<ModelSelector>();
        tile.likesCountText = new SceneObject("likes", tile.Node).AddComponent(new Label { Text = "as made" });
        tile.dislikesCountText = new SceneObject("dislikes", tile.Node).AddComponent(new Label { Text = "as made" });

        // Five likes are passed for the local model too, so an untouched label shows that the
        // count was skipped, not that there was none to write.
        tile.LoadModelSelector(new ModelInfo { modelData = ModelsBed.Model("m", "block"), galleryItemId = galleryItemId, likes = 5 });

        Assert.Equal(likes, tile.likesCountText.Text);
        Assert.Equal(galleryItemId == null ? "as made" : "0", tile.dislikesCountText.Text);
    }

    [Fact]
    public void APartKindTheLevelLacksIsLeftOutOfThePictureWithAWarning()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "block", "rocket"));

        var tile = Assert.Single(bed.SavedTiles());
        Assert.Equal(1, tile.modelTransform!.ChildCount);
        Assert.Contains(DevLog.Lines, l => l.StartsWith("warn ", StringComparison.Ordinal) && l.Contains("'rocket'"));
    }

    [Fact]
    public void AStoredRotationThatIsZeroOrHugeGivesAPictureOfFinitePieces()
    {
        using var bed = new ModelsBed();
        var model = ModelsBed.Model("m", "block", "block", "wheel");
        model.items[0].rotation = new SavedQuaternion(); // zero, as the first stored form writes a missing one
        // 7e27 fits a decimal and a float, but its square, about 4.9e55, fits neither, so a plain
        // sum of squares can't give the length. With y and w equal, the rotation is a quarter turn
        // about y at any scale, the same as for the 2 and 2 below.
        model.items[1].rotation = new SavedQuaternion { y = 7e27m, w = 7e27m };
        model.items[2].rotation = new SavedQuaternion { y = 2m, w = 2m };

        bed.Manager.AddSavedModelSelector(model);

        var tile = Assert.Single(bed.SavedTiles());
        var pieces = tile.modelTransform!.Children;
        Assert.Equal(3, pieces.Count);
        Assert.Equal(Quaternion.Identity, pieces[0].LocalRotation);
        var quarter = Euler.FromEuler(0, 90, 0);
        // The absolute value is taken because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, pieces[1].LocalRotation)) > 0.9999f, $"{pieces[1].LocalRotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, pieces[2].LocalRotation)) > 0.9999f, $"{pieces[2].LocalRotation}");
        var box = ModelDisplay.BoundsOf(tile.modelTransform);
        // The two lengths are never negative, so one infinite or NaN component is enough to make
        // the sum fail the check.
        Assert.True(float.IsFinite(box.Center.Length() + box.Extents.Length()), $"box {box.Center} {box.Extents}");
    }

    [Fact]
    public void TheClickablePartIsOnOnlyWhileTheTileIsOnScreen()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "block"));
        bed.Models.View.Show(animated: false);
        bed.Frame(2);
        var tile = Assert.Single(bed.SavedTiles());
        Assert.True(tile.button!.ActiveSelf);

        bed.Models.View.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -2000);
        bed.Frame(2);
        // Makes sure the move really took the tile below the screen; the window itself is still
        // shown, so only the position can have switched the button off.
        Assert.True(tile.Node.Position.Y < 0);
        Assert.False(tile.button.ActiveSelf);
    }
}
