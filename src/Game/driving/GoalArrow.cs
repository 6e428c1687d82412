using Boltwork.Game.Flow;

namespace Boltwork.Game.Driving;

/// <summary>
/// A yellow arrow floating over the car while it is driven, pointing along the ground at the next
/// checkpoint or the goal; hidden in build mode, after the win and close to its target.
/// </summary>
public sealed class GoalArrow : Component
{
    public Node? car;
    public CourseMap? course;
    public GameManager? game;
    /// <summary>The arrow's drawn pieces, shown and hidden together.</summary>
    public SceneObject? shape;
    /// <summary>World units above the car's centre.</summary>
    public float height = 2.6f;
    /// <summary>Closer to its target than this (world units, on the ground), the arrow hides.</summary>
    public float hideWithin = 8f;

    protected override void OnAfterFrame()
    {
        bool show = false;
        if (car.Exists() && course.Exists() && game.Exists() && game!.gameState is GameState.STARTING or GameState.DRIVING
            && course!.NextTarget() is { } target)
        {
            var centre = ObjectUtils.CalculateCentre(car!);
            var to = new Vector3(target.X - centre.X, 0f, target.Z - centre.Z);
            if (to.Length() > hideWithin)
            {
                show = true;
                Node.SetPositionAndRotation(centre + new Vector3(0f, height, 0f), Euler.LookRotation(Vector3.Normalize(to), Axis.Up));
            }
        }
        if (shape.Exists() && shape!.ActiveSelf != show) shape.SetActive(show);
    }
}
