using Boltwork.Platform.UI;



namespace Boltwork.Game.Flow;

/// <summary>On a hint panel: may pause the game while the panel is up, and closes it at the next tap anywhere or key press.</summary>
public sealed class TutorialView : Component
{
    public bool pauseGameOnShow;
    public View? view;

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
        if (pauseGameOnShow) Engine.Clock.HoldPause(this);
    }

    public void OnHideView()
    {
        Engine.Clock.ReleasePause(this);
    }

    protected override void OnFrame()
    {
        // A key closes it as a tap does: a player at the keyboard must not face a game frozen behind a hint.
        bool pressed = Input.PointerPressed || Input.AnyKeyPressed;
        if (view != null && pressed && view.IsVisible && !view.IsHiding) view.Hide(animated: true);
    }
}
