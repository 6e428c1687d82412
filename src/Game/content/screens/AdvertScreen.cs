/*
 * Covers the screen while the local advertising service has an advert showing, and follows that
 * service by polling it. Build lays out the cover, switched off, and puts this component on the
 * canvas. On each frame OnFrame reads the advert now showing, shows or hides the view to match,
 * and updates the countdown and the skip button. Skipping only tells the advert; the cover goes
 * when the service reports none showing.
 */
using Boltwork.Platform.Ads;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Draws the local advertising service's house advert while one plays, with a skip button.</summary>
internal sealed class AdvertScreen : Component
{
    public View? view;
    public Label? countdown;
    public SceneObject? skip;

    public static SceneObject Build(Node parent)
    {
        var canvas = UiFactory.Canvas("advert screen", sortOrder: 1500, parent: parent);
        var cover = UiFactory.Fill(canvas.Node, "advert");
        // Opaque, and on and off at once: a fading advert showed the gallery and the build view through
        // it, and them changing behind it (the windows closing as the car loads).
        cover.Owner.AddComponent(new Image { Color = new Color4(0.08f, 0.1f, 0.16f, 1f), RaycastTarget = true });
        var view = cover.Owner.AddComponent(new View { Fade = false, Duration = 0f, StartHidden = true, Modal = true });
        ScreenKit.Text(cover.Node, "sponsor", "ADVERTISEMENT", new Vector2(600, 30), 18, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, -30), new Vector2(600, 30));
        ScreenKit.Text(cover.Node, "headline", "Boltwork Garage", new Vector2(900, 90), 72, bold: true, colour: UiTheme.Accent).At(ScreenKit.Centre, new Vector2(0, 70), new Vector2(900, 90));
        ScreenKit.Text(cover.Node, "pitch", "Share your best cars in the gallery and like the ones you love.", new Vector2(900, 40), 26).At(ScreenKit.Centre, new Vector2(0, -10), new Vector2(900, 40));
        var countdown = ScreenKit.Text(cover.Node, "countdown", "", new Vector2(300, 36), 22, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 40), new Vector2(300, 36));
        var skip = ScreenKit.Button(cover.Node, "skip", "Skip", new Vector2(140, 50), SkipAdvert, UiTheme.Secondary).At(ScreenKit.TopRight, new Vector2(-24, -24), new Vector2(140, 50));
        cover.Owner.SetActive(false);
        // Sits on the canvas rather than on the cover, which was just switched off, so the polling
        // does not hang on the object it has to bring back.
        canvas.Owner.AddComponent(new AdvertScreen { view = view, countdown = countdown, skip = skip.Owner });
        return canvas.Owner;
    }

    /// <summary>
    /// With another advertising service, or with no advert showing, the chain ends in null and the
    /// press does nothing.
    /// </summary>
    private static void SkipAdvert() => (Advertising.Service as LocalAdvertising)?.Showing?.Skip();

    protected override void OnFrame()
    {
        var showing = (Advertising.Service as LocalAdvertising)?.Showing;
        if (view == null) return;
        if (showing == null)
        {
            if (view.IsVisible) view.Hide();
            return;
        }
        if (!view.IsVisible) view.Show();
        var left = showing.SecondsLeft;
        // Rounded up, so 3.2 seconds left reads as 4 and the count does not reach 0 while time
        // remains.
        if (countdown != null) countdown.Text = $"Closes in {MathF.Ceiling(left):0} s";
        // Seconds less the time left is the time played: a 5 second advert offers the button once
        // less than 4 seconds are left.
        skip?.SetActive(showing.Seconds - left > 1f);
    }
}
