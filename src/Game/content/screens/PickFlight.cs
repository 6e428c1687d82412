/*
 * Turns each ItemPicked event into a short canvas animation. The event handler projects the part's
 * position to a start point and lists a new token; the frame update ages, moves and shrinks the
 * listed tokens and destroys those whose time is up. The start point is fixed at the pick, while
 * the landing point is measured again each frame, so a moving target is followed.
 */
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// A collected part flies from where it lay into the parts menu: a bright token with "+1" arcs from
/// the part's place on the screen to the menu, shrinking as it lands.
/// </summary>
internal sealed class PickFlight : Component
{
    public const float Seconds = 0.7f;

    public Canvas? canvas;
    public UiRect? target;

    private readonly List<(Image Token, Vector2 From, float Age)> flights = new();

    public int InFlight => flights.Count;

    protected override void OnEnable() => GameEvents.ItemPicked += OnPicked;

    protected override void OnDisable() => GameEvents.ItemPicked -= OnPicked;

    private void OnPicked(Pickable pickable)
    {
        var camera = Camera.Main;
        if (canvas == null || camera == null || !pickable.Exists()) return;
        var screen = camera.WorldToScreenPoint(pickable.Node.Position);
        // A part behind the camera has no usable screen point, so its token starts at the canvas
        // centre, the zero of its anchor.
        var from = screen.Z > 0f ? canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) : Vector2.Zero;
        var token = UiFactory.Panel(canvas.Node, "picked part", new Vector2(64, 64), UiTheme.Accent, 32).At(ScreenKit.Centre, from, new Vector2(64, 64));
        token.Round = true;
        token.BorderColor = UiTheme.Text;
        token.BorderWidth = 3;
        token.RaycastTarget = false;
        var plus = ScreenKit.Text(token.Node, "plus", "+1", new Vector2(64, 64), 26, bold: true);
        plus.Rect.Stretch();
        plus.RaycastTarget = false;
        flights.Add((token, from, 0f));
    }

    protected override void OnFrame()
    {
        if (flights.Count == 0 || canvas == null) return;
        var to = Vector2.Zero;
        // Aims at most 120 pixels in from the target's left edge; with no target the token lands
        // at the canvas centre.
        if (target.Exists()) { var r = target!.ComputeScreenRect(); to = canvas.ScreenToCanvas(new Vector2(r.X + MathF.Min(r.Width * 0.5f, 120f), r.Y + r.Height * 0.5f)); }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var (token, from, age) = flights[i];
            age += GameTime.UnscaledDeltaTime;
            if (!token.Exists() || age >= Seconds)
            {
                if (token.Exists()) token.Owner.Destroy();
                flights.RemoveAt(i);
                continue;
            }
            float k = age / Seconds;
            // Fast first, slow at the end: k = 0.5 gives an ease of 0.75 and a size of 43.2, on
            // the way from 76.8 down to 32.
            float ease = 1f - (1f - k) * (1f - k);
            // An arc: up first, then down into the menu.
            var at = Vector2.Lerp(from, to, ease) + new Vector2(0, 120f * MathF.Sin(k * MathF.PI));
            float size = 64f * (1.2f - 0.7f * ease);
            token.Rect.AnchoredPosition = at;
            token.Rect.SizeDelta = new Vector2(size, size);
            flights[i] = (token, from, age);
        }
    }
}
