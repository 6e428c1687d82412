/*
 * Measures the push of two boosters as the change in a rigid body's velocity over one frame. The
 * car is put together by hand with gravity off, so that nothing but the boosters should move it.
 * Throttle is written straight to InputManager, first half forward and then full reverse.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Tests.Driving;

public sealed class BoosterForceTests : IDisposable
{
    private readonly DriveHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TwoBoostersAtHalfStickPushTheCarBodyWithFiveHundredAlongItsForwardAxis()
    {
        var car = new SceneObject("car");
        // With the car turned a quarter, a push along the world's z axis instead of the car's own
        // would show up in Z and fail.
        car.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2); // forward is +x
        var body = car.AddComponent(new RigidBody { Mass = 10f, UseGravity = false });
        car.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f) });
        car.AddComponent<VehicleController>();
        var input = car.AddComponent<InputManager>();
        var drive = car.AddComponent<DriveController>();
        foreach (var turn in new[] { 0f, 2.5f })
        {
            // However a booster faces, it pushes along the car's forward axis.
            var obj = new SceneObject("booster", car.Node);
            obj.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, turn);
            drive.boosters.Add(obj.AddComponent(new Booster { power = 500f, flame = new SceneObject("flame", obj.Node) }));
        }
        host.Frames();
        drive.driveEnabled = true;
        // Half throttle on two boosters of 500 gives 2 × 500 × 0.5 = 500 in all.
        input.throttle = 0.5f;
        host.Frames(3);
        var before = body.Velocity;
        host.Frames();
        var change = body.Velocity - before;
        // 500 N on 10 kg for one 0.02 s step.
        Assert.Equal(1f, change.X, 3);
        Assert.Equal(0f, change.Y, 3);
        Assert.Equal(0f, change.Z, 3);
        // Neither booster is given a position, so both sit at the car's origin, and their push
        // must not spin it.
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        input.throttle = -1f;
        host.Frames();
        // A frame at the new throttle has already run, so the frame compared is wholly at -1.
        before = body.Velocity;
        host.Frames();
        Assert.Equal(before.X, body.Velocity.X, 2); // boosters never push backwards
    }
}
