/*
 * Takes popups from the catalogue by name, sets them up and presses them with simulated pointer
 * and key input. Each test opens a host and a canvas, gets a popup with Get or Show, and runs
 * frames so that layout and animation settle before anything is clicked or measured. Callbacks are
 * observed through local counters and lists, and a hidden popup is recognised by its object being
 * gone.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class PopupTests
{
    private static Vector2 Centre(Button b) => b.Owner.GetComponent<UiRect>()!.ScreenRect.Center;

    [Fact]
    public void AConfirmationPopupTakesItsTextsAndCallsTheCallbackOfThePressedButton()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        var calls = new List<string>();
        // Get hands the popup over without showing it, so labels, texts and callbacks are in place
        // before Show; Popups.Show, used further down, does both at once.
        var popup = Popups.Get("ConfirmationPopup")!;
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetButtonLabels("Delete", "Cancel")
             .SetTexts("Are you sure you want to delete this model?")
             .SetButtonCallbacks(() => calls.Add("delete"), () => calls.Add("cancel"));
        popup.Show();
        t.Frames(20);
        Assert.True(popup.IsVisible);
        Assert.Equal("Are you sure you want to delete this model?", popup.Texts[0].Text);
        Assert.Equal("Delete", popup.Buttons[0].Owner.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("Cancel", popup.Buttons[1].Owner.GetComponentInChildren<Label>()!.Text);

        UiTestScene.Click(t, Centre(popup.Buttons[0]));
        Assert.Equal(new[] { "delete" }, calls);
        // The callback has already run by now; these frames give the hiding time to end, after
        // which the popup's object no longer exists.
        t.Frames(30);
        Assert.False(popup.Owner.Exists());
        Assert.Empty(Popups.Visible);
    }

    [Fact]
    public void AButtonTheCallerHidesLeavesTheOtherCentred()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        var popup = Popups.Get("ConfirmationPopup")!;
        // Switched off before Show, so the layout has one button to place; 640 below is the middle
        // of the 1280 pixel wide screen.
        popup.Buttons[1].Owner.SetActive(false);
        popup.SetButtonLabels("OK", "").SetTexts("You do not have enough parts to complete this model!").Show();
        t.Frames(20);
        Assert.Equal(640f, Centre(popup.Buttons[0]).X, 1);
    }

    [Fact]
    public void TheBackdropCatchesThePointerSoNothingBelowIsPressed()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        int below = 0;
        UiFactory.Button(canvas.Node, "below", "Below", new Vector2(200, 80), () => below++, position: new Vector2(-500, 300));
        var popup = Popups.Show("InformationPopup")!;
        popup.SetTexts("Saved.");
        t.Frames(20);
        // The button's canvas point (-500, 300) is screen pixel (140, 60), far from the popup in
        // the middle, so the backdrop alone can stop this click.
        UiTestScene.Click(t, UiTestScene.Screen(-500, 300));
        Assert.Equal(0, below);
        Assert.True(popup.IsVisible);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EscapeHidesOnlyAPopupThatHidesOnTheBackButton(bool hideOnBack, bool visibleAfter)
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        int back = 0;
        Action listener = () => back++;
        // The event is static and outlives the test, so the finally block must take the listener
        // off again or it would go on counting in later tests.
        BackButton.Pressed += listener;
        try
        {
            var popup = Popups.Show("InformationPopup")!;
            popup.HideOnBackButton = hideOnBack;
            t.Frames(20);
            t.Input.Hold(Key.Escape);
            t.Frames();
            t.Input.Let(Key.Escape);
            t.Frames(30);
            // Exists is asked first because a popup that has hidden is destroyed, and its
            // visibility should not be read then.
            Assert.Equal(visibleAfter, popup.Owner.Exists() && popup.IsVisible);
            // The back button reaches other listeners only when no popup took it.
            Assert.Equal(hideOnBack ? 0 : 1, back);
        }
        finally { BackButton.Pressed -= listener; }
    }

    [Fact]
    public void WithoutHideOnAnyButtonThePopupStaysAndAnUnknownNameGivesNothing()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        int ok = 0;
        var popup = Popups.Get("InformationPopup")!;
        popup.HideOnAnyButton = false;
        popup.SetButtonCallbacks(() => ok++).Show();
        t.Frames(20);
        UiTestScene.Click(t, Centre(popup.Buttons[0]));
        t.Frames(20);
        // The callback runs exactly once although the popup stays open: pressing and hiding are
        // separate matters.
        Assert.Equal(1, ok);
        Assert.True(popup.IsVisible);
        Assert.Null(Popups.Get("NoSuchPopup"));
    }

    [Fact]
    public void ADestructiveButtonLooksDangerousAndEnterPressesTheSafeOne()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        var calls = new List<string>();
        var popup = Popups.Get(Popups.ConfirmationPopup)!
            .SetButtonLabels("Delete", "Cancel")
            .SetButtonCallbacks(() => calls.Add("delete"), () => calls.Add("cancel"))
            .SetDestructive(0)
            .Show();
        t.Frames(2);
        Assert.Equal(UiTheme.Danger, ((Image)popup.Buttons[0].TargetGraphic!).Color);
        Assert.NotEqual(UiTheme.Danger, ((Image)popup.Buttons[1].TargetGraphic!).Color);
        // Nothing has been focused by hand, so Enter goes to the popup's own default, which is
        // button 1 once button 0 is marked destructive.
        t.Input.Hold(Key.Enter);
        t.Frames();
        t.Input.Let(Key.Enter);
        t.Frames();
        Assert.Equal(new[] { "cancel" }, calls);
    }
}
