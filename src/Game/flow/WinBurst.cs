/*
 * Creates a new scene object at the goal for each call, gives it a puff component and emits its
 * whole load in one loop before returning.
 */
namespace Boltwork.Game.Flow;

/// <summary>A burst of confetti over the goal when the car reaches it.</summary>
public static class WinBurst
{
    private static readonly Color4[] colours =
    {
        new(0.98f, 0.62f, 0.16f), new(0.22f, 0.5f, 0.9f), new(0.85f, 0.3f, 0.28f), new(0.3f, 0.8f, 0.45f), new(0.96f, 0.9f, 0.3f),
    };

    public static Puffs At(Vector3 goal, int pieces = 70)
    {
        var obj = new SceneObject("win burst");
        obj.Node.Position = goal;
        // Capacity equals the number of pieces the loop emits, so both follow the one argument.
        var puffs = obj.AddComponent(new Puffs { Capacity = pieces, Shape = MeshShape.Box, Lift = -7f, Drag = 0.45f, DestroyWhenSettled = true });
        var random = Random.Shared;
        for (int i = 0; i < pieces; i++)
        {
            float angle = random.NextSingle() * MathF.Tau;
            float outward = 2f + random.NextSingle() * 5f;
            // Sideways speed is 2 to 7 in any direction, upward speed 7 to 13.
            var velocity = new Vector3(MathF.Cos(angle) * outward, 7f + random.NextSingle() * 6f, MathF.Sin(angle) * outward);
            // Colours go in turn, so 70 pieces give 14 of each of the five.
            puffs.Emit(goal + new Vector3(0, 1.5f, 0), velocity, 0.22f + random.NextSingle() * 0.12f, 2.2f + random.NextSingle(), colours[i % colours.Length]);
        }
        return puffs;
    }
}
