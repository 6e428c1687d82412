using System.Numerics;

namespace Boltwork.Platform.Vehicles;

/// <summary>One wheel of a vehicle: its collider, the node that shows it and what it does.</summary>
public sealed class VehicleWheel
{
    public WheelCollider? Collider;
    public Node? Visual;
    public bool Steers;
    public bool Driven = true;
    public bool Brakes = true;
    public bool Handbrake;

    // How the visible node sits against the collider's node when the wheel was handed over: a wheel
    // flipped for the left side keeps its own children's turn.
    internal bool placementKnown;
    internal Quaternion visualTurn = Quaternion.Identity;
    internal Vector3 visualOffset;

    internal void LearnPlacement()
    {
        placementKnown = true;
        if (!Collider.Exists() || !Visual.Exists()) return;
        var colliderRotation = Collider!.Node.Rotation;
        visualTurn = Quaternion.Inverse(colliderRotation) * Visual!.Rotation;
        visualOffset = Vector3.Transform(Visual.Position - Collider.Node.Position, Quaternion.Inverse(colliderRotation));
    }
}
