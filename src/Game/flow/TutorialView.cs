using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>
/// On a hint panel: may pause the game while the panel is up, and closes it at the next tap anywhere,
/// key press or gamepad button. A hint the player closes after it has been up for a moment has been
/// seen through (<see cref="SeenThrough"/>); one taken down by anything else, or closed the instant
/// it came, has not, and may come again.
/// </summary>
public sealed class TutorialView : Component
{
    /// <summary>Seconds a hint must have been fully up before closing it counts as having read it.</summary>
    public const float ReadSeconds = 0.5f;

    public bool pauseGameOnShow;
    public View? view;

    /// <summary>The player closed the hint after reading it.</summary>
    public event Action? SeenThrough;

    private float upFor;

    protected override void OnCreate()
    {
        view = Owner.GetComponent<View>();
        if (view == null) return;
        view.ShowStarted += OnShowView;
        view.HideFinished += OnHideView;
    }

    protected override void OnDestroyed()
    {
        Engine.Clock.ReleasePause(this);
        if (view == null) return;
        view.ShowStarted -= OnShowView;
        view.HideFinished -= OnHideView;
    }

    public void OnShowView()
    {
        upFor = 0f;
        if (pauseGameOnShow) Engine.Clock.HoldPause(this);
    }

    public void OnHideView()
    {
        Engine.Clock.ReleasePause(this);
    }

    protected override void OnFrame()
    {
        if (view == null || !view.IsVisible || view.IsHiding)
        {
            upFor = 0f;
            return;
        }
        if (!view.IsShowing) upFor += GameTime.UnscaledDeltaTime;
        // A key or a gamepad button closes it as a tap does: a player at the keyboard or the pad must
        // not face a game frozen behind a hint.
        bool pressed = Input.PointerPressed || Input.AnyKeyWentDown || Input.Gamepad.AnyButtonPressed;
        if (!pressed) return;
        bool read = upFor >= ReadSeconds;
        view.Hide(animated: true);
        if (!read) return;
        try { SeenThrough?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "hint"); }
    }
}
