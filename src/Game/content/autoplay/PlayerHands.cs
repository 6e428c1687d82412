using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Content;

/// <summary>
/// What a player's hands do, as script steps: each step that yields waits for the next frame. The
/// pointer moves in pixels (origin top-left, y down); keys are held until let go.
/// </summary>
internal sealed class PlayerHands(Engine engine, ScriptedInput input)
{
    public static readonly Key[] DriveKeys = [Key.W, Key.A, Key.S, Key.D];

    /// <summary>Pixels the pointer travels per frame during a drag: slow enough for every move to count.</summary>
    private const float DragStep = 24f;

    /// <summary>Pixels a drag from a tile rises before it heads for its goal.</summary>
    private const float LiftOut = 220f;

    public ScriptedInput Input { get; } = input;

    /// <summary>The engine of the run being played.</summary>
    public Engine Engine { get; } = engine;

    public static IEnumerable<object?> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    public static IEnumerable<object?> WaitUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw new AutoplayFailed("waited too long for " + what);
            yield return null;
        }
    }

    /// <summary>Moves there, presses for a frame, lets go.</summary>
    public IEnumerable<object?> Tap(Vector2 at)
    {
        Input.MoveTo(at);
        yield return null;
        Input.Press();
        yield return null;
        Input.Release();
        yield return null;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in small steps to wherever <paramref name="to"/> says (asked afresh each frame), holds a moment, lets go.</summary>
    public IEnumerable<object?> Drag(Vector2 from, Func<Vector2> to)
    {
        Input.MoveTo(from);
        yield return null;
        Input.Press();
        yield return null;
        var at = from;
        // Straight up first: sideways moves inside the parts menu would scroll it.
        var outOfMenu = new Vector2(from.X, from.Y - LiftOut);
        for (int i = 0; i < 400; i++)
        {
            var target = at.Y > outOfMenu.Y + 0.5f && i < 100 ? outOfMenu : to();
            var gap = target - at;
            if (gap.Length() <= DragStep)
            {
                at = target;
                Input.MoveTo(at);
                yield return null;
                if (target != outOfMenu) break;
                continue;
            }
            at += Vector2.Normalize(gap) * DragStep;
            Input.MoveTo(at);
            yield return null;
        }
        // A few still frames at the end: the part settles under the finger before it is let go.
        for (int i = 0; i < 4; i++)
        {
            Input.MoveTo(to() + new Vector2(0, i % 2));
            yield return null;
        }
        Input.MoveTo(to());
        yield return null;
        Input.Release();
        yield return null;
    }

    public void Hold(Key key) => Input.Hold(key);
    public void Let(Key key) => Input.Let(key);

    /// <summary>Where a world point shows on the screen through a camera; null behind it.</summary>
    public static Vector2? ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>The middle of a UI element on the screen, in pixels.</summary>
    public static Vector2 CentreOf(SceneObject element) => element.GetComponent<UiRect>()!.ComputeScreenRect().Center;

    /// <summary>The shown, pressable button with this caption, as the player reads it on the screen.</summary>
    public static Button? FindButton(string caption)
    {
#pragma warning disable RS0030 // The scripted player looks at the screen as a player does.
        foreach (var button in SceneQuery.All<Button>())
#pragma warning restore RS0030
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable) continue;
            var label = button.Owner.GetComponentInChildren<Label>();
            if (label != null && label.Text == caption) return button;
        }
        return null;
    }
}
