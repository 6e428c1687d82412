/*
 * Checks that an object with FixedRotation keeps one turn as seen by the main camera, by changing
 * the camera's rotation and multiplying it with the object's after each frame.
 */
using System.Numerics;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

public sealed class FixedRotationTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void HoldsItsTurnAgainstTheMainCameraWhereverTheCameraLooks()
    {
        var cam = new SceneObject("camera").AddComponent(new Camera { IsMain = true });
        var arrow = new SceneObject("arrow").AddComponent(new FixedRotation { rotationX = 30f, rotationY = 45f });
        // The right-hand factor acts first: 45 degrees about up, then 30 about the reversed right
        // axis.
        var expected = Quaternion.CreateFromAxisAngle(-Axis.Right, 30f * Euler.Deg2Rad) * Quaternion.CreateFromAxisAngle(Axis.Up, 45f * Euler.Deg2Rad);
        foreach (var look in new[] { Euler.FromEuler(10f, 0f, 0f), Euler.FromEuler(35f, 120f, 5f) })
        {
            cam.Node.Rotation = look;
            host.Frames();
            // Seen through the camera (its turn undone and the object's applied) the object keeps one turn.
            var seen = cam.Node.Rotation * arrow.Node.Rotation;
            // A quaternion and its negative are the same turn, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(seen, expected)) > 0.9999f);
        }
    }
}
