namespace Boltwork.Game.Driving;

// Keeping the view of the car clear. The line from the car's centre to where the camera wants to
// be is checked against the level's scenery: when something stands in it, the camera rises over
// it (quickly), and whatever still stands in the way pulls it in towards the car at once; when the
// way is clear again it sinks back and moves out at its usual, gentle pace.
public sealed partial class CameraController
{
    /// <summary>The level's still scenery; none: the camera goes where it likes.</summary>
    public ViewBlockers? blockers;

    /// <summary>How far short of a piece of scenery the camera stops, world units.</summary>
    public float clearance = 0.7f;
    /// <summary>Closest the camera is pulled in to the car's centre, world units.</summary>
    public float closestPull = 2.5f;
    /// <summary>How far below the car's centre (world units) the camera also keeps its view clear, so a bank or a kerb does not hide the car's lower half.</summary>
    public float lowerSight = 0.5f;
    /// <summary>Share of its distance the camera may be pulled in by before it rises at once instead.</summary>
    public float deepestPull = 0.5f;
    /// <summary>Highest the camera rises to see over things, degrees of pitch.</summary>
    public float highestRise = 80f;
    /// <summary>Rates (per second) at which the camera rises over scenery and sinks back.</summary>
    public float riseRate = 8f, sinkRate = 1.5f;

    private const float RiseStep = 8f;

    /// <summary>Where the camera would be from the car's centre had no scenery pulled it in, world units.</summary>
    private float freeDistance;
    /// <summary>How many times closer to the car than it would be the scenery has pulled the camera (1: not at all).</summary>
    private float pulledIn = 1f;

    /// <summary>How many times closer to the car than it would be the scenery has pulled the camera right now (1: not at all).</summary>
    public float PulledIn => pulledIn;

    /// <summary>Degrees the camera is raised over its own pitch to see past scenery.</summary>
    private float extraPitch;
    /// <summary>Where the camera's own easing has it, before the rise is added.</summary>
    private Quaternion baseRotation = Quaternion.Identity;

    /// <summary>Degrees the camera stands raised over its own pitch right now (0: not raised).</summary>
    public float RaisedBy => extraPitch;

    private Quaternion BaseRotation() => extraPitch > 0f ? baseRotation : Node.Rotation;

    private Quaternion KeepClear(Vector3 centre, Quaternion r, ref float dist)
    {
        var angles = Euler.ToEuler(r);
        float pitch = angles.X > 180f ? angles.X - 360f : angles.X;
        float yaw = angles.Y;
        float reach = dist + clearance;

        // The lowest rise from which the car's centre, and the lower half of the car too, can be
        // seen; failing that, the lowest from which its centre can.
        float needed = float.NaN, centreSeen = float.NaN;
        var low = centre - new Vector3(0f, lowerSight, 0f);
        for (float e = 0f; pitch + e <= highestRise; e += RiseStep)
        {
            var eye = centre + Vector3.Transform(new Vector3(0f, 0f, -reach), Pitched(pitch + e, yaw));
            if (blockers!.FirstHit(centre, eye) != null) continue;
            if (float.IsNaN(centreSeen)) centreSeen = e;
            if (blockers.FirstHit(low, eye) == null)
            {
                needed = e;
                break;
            }
        }
        if (float.IsNaN(needed)) needed = float.IsNaN(centreSeen) ? MathF.Max(highestRise - pitch, 0f) : centreSeen;
        float rate = needed > extraPitch ? riseRate : sinkRate;
        extraPitch += (needed - extraPitch) * (1f - MathF.Exp(-GameTime.DeltaTime * rate));
        if (extraPitch < 0.05f) extraPitch = 0f;
        var final = extraPitch > 0f ? Pitched(MathF.Min(pitch + extraPitch, highestRise), yaw) : r;

        var hit = blockers!.FirstHit(centre, centre + Vector3.Transform(new Vector3(0f, 0f, -reach), final));
        // Something standing close to the car (a tree beside the road, a crown over a car stopped
        // under it): pulling in that far would leave the car too big for the picture, or the camera
        // inside the piece, so it rises at once instead.
        if (hit is { } near && near * reach - clearance < MathF.Max(closestPull, dist * deepestPull) && needed > extraPitch)
        {
            extraPitch = needed;
            final = Pitched(MathF.Min(pitch + extraPitch, highestRise), yaw);
            hit = blockers.FirstHit(centre, centre + Vector3.Transform(new Vector3(0f, 0f, -reach), final));
        }
        if (hit is { } share)
        {
            float pulled = MathF.Max(closestPull, MathF.Min(dist, share * reach - clearance));
            // No room in front of it either (a car backed in under a tree's crown, seen from any
            // height): rather than sit inside the piece, the camera stays out beyond it until the car
            // comes out again.
            if (!blockers.Contains(centre + Vector3.Transform(new Vector3(0f, 0f, -pulled), final))) dist = pulled;
        }
        return final;
    }

    private static Quaternion Pitched(float pitch, float yaw) => Euler.FromEuler(pitch, yaw, 0f);
}
