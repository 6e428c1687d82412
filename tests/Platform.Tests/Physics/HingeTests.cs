/*
 * Hangs a wheel on a kinematic stand by a motorised hinge, checks that it spins at the motor's
 * speed without sagging, then destroys the joint and checks that it drops. There is no ground in
 * the scene, so nothing but the hinge can hold the wheel up.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

public class HingeTests
{
    [Fact]
    public void AHingeMotorTurnsAWheelAndDestroyingTheJointFreesIt()
    {
        using var s = new PhysicsScene();
        var stand = new SceneObject("stand");
        stand.Node.Position = new Vector3(0, 2, 0);
        var standBody = PhysicsScene.Body(stand, kinematic: true);
        stand.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);

        var wheel = new SceneObject("wheel");
        wheel.Node.Position = new Vector3(0.5f, 2, 0);
        var wheelBody = PhysicsScene.Body(wheel, mass: 5f);
        var tyre = wheel.AddComponent<CylinderCollider>();
        // The cylinder lies along the hinge axis and covers x from 0.4 to 0.6, clear of the stand,
        // which ends at 0.1, so contact cannot slow the spin.
        tyre.Direction = ShapeAxis.X;
        tyre.Radius = 0.4f;
        tyre.Height = 0.2f;
        var hinge = wheel.AddComponent<HingeJoint>();
        hinge.ConnectedBody = standBody;
        hinge.Axis = Axis.Right;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = 180f, Force = 50f };
        Assert.Same(standBody, hinge.ConnectedBody);

        s.Seconds(2);
        // The motor's target is in degrees per second and the body's angular velocity in radians:
        // 180 degrees is pi.
        Assert.Equal(MathF.PI, wheelBody.AngularVelocity.X, 1);
        Assert.Equal(180f, hinge.Velocity, 0);
        Assert.Equal(2f, wheel.Node.Position.Y, 2);
        Assert.Equal(0.5f, wheel.Node.Position.X, 2);

        hinge.Destroy();
        s.Seconds(1);
        Assert.True(wheel.Node.Position.Y < 0f, "without its joint the wheel falls");
    }
}
