using System.Numerics;

namespace Boltwork.Platform.Vehicles;

public partial class VehicleController
{
    /// <summary>How far above the ground the lowest point of a recovered car is set down, world units.</summary>
    public float RecoverLift = 0.3f;

    /// <summary>
    /// Puts a car that has rolled over back on its wheels where it stands: upright, facing the way it
    /// faced, a little above the ground under it, not moving.
    /// </summary>
    public void Recover()
    {
        var forward = Node.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            // Nose straight up or down: the roof or floor tells which way it faced.
            forward = -Node.Up * MathF.Sign(Vector3.Dot(Node.Forward, Axis.Up));
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-6f) forward = Axis.Forward;
        }
        Node.Rotation = Euler.LookRotation(Vector3.Normalize(forward), Axis.Up);

        var position = Node.Position;
        float below = position.Y - LowestPoint();
        if (GroundBelow(position, out float groundY)) position.Y = groundY + below + RecoverLift;
        else position.Y += RecoverLift;
        Node.Position = position;

        var body = Body;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        ThrottleInput = 0f;
        BrakeInput = 0f;
    }

    /// <summary>The lowest world height of the car's shapes and of its wheels hanging fully out.</summary>
    private float LowestPoint()
    {
        float lowest = Node.Position.Y;
        foreach (var c in Owner.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger) lowest = MathF.Min(lowest, c.WorldBounds.Min.Y);
        foreach (var w in Wheels)
            if (w.Collider.Exists())
                lowest = MathF.Min(lowest, w.Collider!.Node.Position.Y - MathF.Max(w.Collider.SuspensionDistance, 0f) - w.Collider.Radius);
        return lowest;
    }

    /// <summary>The first surface under a point that is not part of this car, searched from well above it.</summary>
    private bool GroundBelow(Vector3 point, out float height)
    {
        var origin = point + new Vector3(0f, 20f, 0f);
        var body = Body;
        for (int tries = 0; tries < 16; tries++)
        {
            if (!Physics.RayCast(origin, -Axis.Up, out var hit, 200f, Physics.DefaultRaycastLayers, hitTriggers: false)) break;
            bool ours = hit.Collider.Exists() && (hit.Collider.Owner == Owner || hit.Collider.Node.IsChildOf(Node) || (body != null && hit.Body == body));
            if (!ours)
            {
                height = hit.Point.Y;
                return true;
            }
            // Go on from under the car's shape that was met, not from inside it.
            origin.Y = MathF.Min(hit.Point.Y, hit.Collider.WorldBounds.Min.Y) - 0.01f;
        }
        height = 0f;
        return false;
    }
}
