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

    public static readonly Color4 Yellow = new(1f, 0.82f, 0.18f);
    public static readonly Color4 Edge = new(0.22f, 0.14f, 0.02f);

    /// <summary>
    /// The arrow's drawn pieces under <paramref name="parent"/>, pointing along its forward: a shaft and
    /// a broad head, each on a dark edge a little larger and lower. The drive camera sees it from above
    /// and behind at 20 to 35 degrees, where a flat arrow is squashed to half its length: so it is big
    /// and thick, and the dark edge keeps its outline clear over yellow kerbs, sand and a pale sky.
    /// </summary>
    public static SceneObject BuildShape(Node parent)
    {
        var shape = new SceneObject("goal arrow shape", parent);
        const float thickness = 0.22f, edge = 0.12f;
        void Piece(string name, Vector3 at, float yaw, Vector3 size)
        {
            foreach (var (colour, grow, drop) in new[] { (Edge, edge, -0.06f), (Yellow, 0f, 0f) })
            {
                var piece = new SceneObject(name, shape.Node);
                piece.Node.LocalPosition = at + new Vector3(0f, drop, 0f);
                piece.Node.LocalRotation = PortableMath.AxisAngle(Axis.Up, yaw);
                piece.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = size + new Vector3(grow * 2f, 0f, grow * 2f), Color = colour, CastsShadows = false });
            }
        }
        Piece("goal arrow shaft", new Vector3(0f, 0f, -0.55f), 0f, new Vector3(0.42f, thickness, 1.5f));
        // The head's two sides meet at the tip, 0.9 ahead of the middle.
        foreach (var side in new[] { -1f, 1f })
        {
            const float length = 1.3f, angle = 0.72f;
            var middle = new Vector3(side * PortableMath.Sin(angle) * length * 0.5f, 0f, 0.9f - PortableMath.Cos(angle) * length * 0.5f);
            Piece("goal arrow head", middle, -side * angle, new Vector3(0.42f, thickness, length));
        }
        return shape;
    }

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
