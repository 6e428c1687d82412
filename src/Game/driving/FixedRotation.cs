/*
 * After each frame, overwrites the node's rotation with the inverse of the camera's, combined with
 * three set angles.
 */
namespace Boltwork.Game.Driving;

/// <summary>Holds its object at a fixed rotation relative to the main camera's view.</summary>
public sealed class FixedRotation : Component
{
    /// <summary>Degrees.</summary>
    public float rotationX;
    public float rotationY;
    public float rotationZ;
    public Node? cameraTransform;

    /// <summary>
    /// Looked up once, replacing any node assigned earlier; a later change of main camera is not
    /// followed.
    /// </summary>
    protected override void OnStart() => cameraTransform = Camera.Main?.Node;

    protected override void OnAfterFrame()
    {
        if (!cameraTransform.Exists()) return;
        // The rightmost factor applies first: Z, Y, X, then the inverse camera rotation.
        Node.Rotation = Quaternion.Inverse(cameraTransform!.Rotation)
            * Quaternion.CreateFromAxisAngle(-Axis.Right, rotationX * Euler.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Axis.Up, rotationY * Euler.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Axis.Forward, rotationZ * Euler.Deg2Rad);
    }
}
