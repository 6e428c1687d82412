using System.Collections;
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>What a notice tells: plain news, something that went well, or something that did not.</summary>
public enum NoticeKind { Info, Done, Problem }

/// <summary>
/// Small notices that need no answer: a line or two that fades in low in the middle of the screen,
/// stays a moment (longer for longer texts) and fades away ("Car code copied", "Your vote is
/// counted"). They never catch the pointer or the focus, so nothing under them stops working; the
/// newest goes nearest the board's place, older ones move away from it, and at most three show at
/// once (the oldest goes first). A screen may move the board where its own layout leaves room
/// (<see cref="Place"/>). One board per UI; main thread.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>The notices' canvas: above the screens, below the popups.</summary>
    public const int CanvasSortOrder = Popups.CanvasSortOrder - 10;
    public const int MostShown = 3;
    public const float FadeSeconds = 0.2f;
    public const float MaxWidth = 600f;

    private readonly Engine engine;
    private readonly List<SceneObject> shown = new();
    private SceneObject? canvas;
    /// <summary>Above a level's parts menu, below its windows; the level list and the drive view have room there too.</summary>
    private Vector2 anchor = new(0.5f, 0f);
    private Vector2 offset = new(0, 198);
    private float maxWidth = MaxWidth;

    internal NoticeBoard(Engine engine) => this.engine = engine;

    /// <summary>The texts of the notices on the screen now, oldest first.</summary>
    public IReadOnlyList<string> Texts
    {
        get
        {
            shown.RemoveAll(n => !n.Exists() || n.IsDestroyPending);
            return shown.Select(n => n.GetComponentInChildren<Label>()!.Text).ToList();
        }
    }

    /// <summary>
    /// Where the newest notice goes: at <paramref name="screenAnchor"/> (fractions of the screen, y up:
    /// (0.5, 0) is the bottom centre), its edge nearest that point this far from it (reference units,
    /// y up), and how wide one may be. Older notices move away from the anchor's edge.
    /// </summary>
    public void Place(Vector2 screenAnchor, Vector2 offsetFromAnchor, float widest = MaxWidth)
    {
        anchor = screenAnchor;
        offset = offsetFromAnchor;
        maxWidth = MathF.Max(200f, widest);
        Arrange();
    }

    /// <summary>Notices grow upwards from an anchor in the lower half of the screen, downwards from one in the upper half.</summary>
    private bool Upwards => anchor.Y < 0.5f;

    /// <summary>Shows a notice for a moment; <paramref name="seconds"/> overrides how long it stays (0: by its length).</summary>
    public void Show(string text, NoticeKind kind = NoticeKind.Info, float seconds = 0f)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        DevLog.Info("Notice: " + text.ReplaceLineEndings(" "));
        shown.RemoveAll(n => !n.Exists() || n.IsDestroyPending);
        while (shown.Count >= MostShown)
        {
            shown[0].Destroy();
            shown.RemoveAt(0);
        }
        var notice = Build(Canvas(), text, kind);
        float stay = seconds > 0 ? seconds : Math.Clamp(1.8f + text.Length * 0.045f, 2.2f, 7f);
        notice.GetComponent<NoticeLife>()!.Begin(stay);
        shown.Add(notice);
        Arrange();
    }

    private SceneObject Canvas()
    {
        if (canvas.Exists() && canvas!.Scene.IsLive) return canvas;
        var obj = new SceneObject("notices", engine);
        obj.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        canvas = obj;
        shown.Clear();
        return obj;
    }

    private SceneObject Build(SceneObject parent, string text, NoticeKind kind)
    {
        var label = new Label { Text = text, FontSize = 19, Color = UiTheme.Text, Alignment = TextAlignment.MiddleCenter, RichText = false };
        var panel = UiFactory.Panel(parent.Node, "notice", new Vector2(maxWidth, 48), UiTheme.Panel, UiTheme.ButtonRadius);
        panel.RaycastTarget = false;
        panel.BorderWidth = 2;
        panel.BorderColor = kind switch
        {
            NoticeKind.Done => UiTheme.Good,
            NoticeKind.Problem => UiTheme.Danger,
            _ => UiTheme.Border,
        };
        var words = new SceneObject("text", panel.Node).AddComponent(label);
        words.Rect.Stretch(16, 16, 8, 8);
        // As wide as the words need, up to the board's width; as tall as their lines.
        var size = label.PreferredSize;
        float width = MathF.Min(maxWidth, MathF.Max(160f, size.X + 36f));
        label.Rect.Stretch(16, 16, 8, 8);
        panel.Rect.Set(anchor, anchor, new Vector2(0.5f, Upwards ? 0f : 1f), offset, new Vector2(width, 48));
        float height = MathF.Max(44f, label.PreferredHeight + 18f);
        panel.Rect.SizeDelta = new Vector2(width, height);
        var view = panel.Owner.AddComponent(new View { Fade = true, Duration = FadeSeconds, TakesFocus = false });
        panel.Owner.AddComponent(new NoticeLife { view = view });
        panel.Owner.SetActive(false);
        view.Show();
        return panel.Owner;
    }

    /// <summary>Stacks the notices away from the board's place, the newest nearest it.</summary>
    private void Arrange()
    {
        float y = offset.Y;
        float away = Upwards ? 1f : -1f;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var n = shown[i];
            if (!n.Exists() || n.IsDestroyPending) continue;
            var rect = n.GetComponent<UiRect>()!;
            rect.Set(anchor, anchor, new Vector2(0.5f, Upwards ? 0f : 1f), new Vector2(offset.X, y), rect.SizeDelta);
            y += away * (rect.SizeDelta.Y + 8f);
        }
    }

    /// <summary>A notice's time on the screen: it fades out after its stay and is gone once faded.</summary>
    private sealed class NoticeLife : Component
    {
        public View? view;

        public void Begin(float seconds)
        {
            if (view != null) view.HideFinished += () => { if (Owner.Exists()) Owner.Destroy(); };
            StartRoutine(Stay(seconds));
        }

        private IEnumerator Stay(float seconds)
        {
            // Real time: a notice also goes while the game is paused.
            for (float t = 0; t < seconds; t += GameTime.UnscaledDeltaTime) yield return null;
            view?.Hide();
        }
    }
}
