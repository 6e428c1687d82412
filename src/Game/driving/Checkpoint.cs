using Boltwork.Game.Flow;

namespace Boltwork.Game.Driving;

/// <summary>
/// A gate across the road: a trigger volume that tells the course when a car part drives through,
/// and a banner that turns from white to green once it is passed.
/// </summary>
public sealed class Checkpoint : Component, ITriggerListener
{
    public static readonly Color4 Waiting = new(0.96f, 0.96f, 0.92f);
    public static readonly Color4 Passed = new(0.30f, 0.80f, 0.38f);

    /// <summary>How high over the road the gate's centre stands, world units.</summary>
    public const float GateHeight = 2.5f;

    public CourseMap? course;
    public Renderer? banner;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer != LayerConstants.CAR_PART_LAYER) return;
        if (course.Exists() && GameManager.Instance is { gameState: GameState.DRIVING }) course!.Pass(this);
    }

    public void OnTriggerExit(Collider other) { }

    public void MarkPassed(bool passed)
    {
        if (banner.Exists()) banner!.Color = passed ? Passed : Waiting;
    }
}
