using System.Numerics;

namespace Boltwork.Platform;

public partial class VehicleController
{
    /// <summary>How far above where it stands a recovered car is set down, world units.</summary>
    public float RecoverLift = 0.6f;

    /// <summary>
    /// Puts a car that has rolled over back on its wheels where it stands: upright, facing the way it
    /// faced, a little above the ground, not moving.
    /// </summary>
    public void Recover()
    {
        var forward = Node.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            // Nose straight up or down: the roof or floor tells which way it faced.
            forward = -Node.Up * MathF.Sign(Vector3.Dot(Node.Forward, Vector3.UnitY));
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        }
        Node.Rotation = Euler.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        Node.Position += new Vector3(0f, RecoverLift, 0f);
        var body = Body;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ThrottleInput = 0f;
        BrakeInput = 0f;
    }
}
