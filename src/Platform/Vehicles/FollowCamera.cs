using System.Numerics;

namespace Boltwork.Platform.Vehicles;

/// <summary>A camera that follows a vehicle from behind; an alternative to the level's orbit camera.</summary>
public class FollowCamera : Component
{
    public Node? Target;
    /// <summary>World units behind and above the target.</summary>
    public float Distance = 8f;
    public float Height = 3f;
    /// <summary>How quickly the camera closes the gap to its place behind the target, per second.</summary>
    public float Stiffness = 4f;

    // Where the target heads on level ground; kept while it stands on its nose so the camera does not spin.
    private Vector3 heading = Axis.Forward;

    protected internal override void OnEnable() => Snap();

    protected internal override void OnAfterFrame()
    {
        if (!Target.Exists()) return;
        var target = Target!.Position;
        var forward = Target.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-4f) heading = Vector3.Normalize(forward);
        var wanted = target - heading * Distance + Axis.Up * Height;
        float k = Math.Clamp(GameTime.DeltaTime * Stiffness, 0f, 1f);
        Node.Position += (wanted - Node.Position) * k;
        Node.LookAt(target, Axis.Up);
    }

    /// <summary>Jumps to the place behind the target at once (when the camera is switched to).</summary>
    public void Snap()
    {
        if (!Target.Exists()) return;
        var forward = Target!.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-4f) heading = Vector3.Normalize(forward);
        Node.Position = Target.Position - heading * Distance + Axis.Up * Height;
        Node.LookAt(Target.Position, Axis.Up);
    }
}
