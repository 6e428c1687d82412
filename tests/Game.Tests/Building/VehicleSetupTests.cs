/*
 * Checks what ending build mode makes of the mounted parts: steering, suspension, vehicle
 * settings, collider directions and the state of the car's body. The constructor enters build
 * mode, and each test then mounts cubes with Row and wheels with WheelAt before it calls EndBuild.
 * Parts have to be in place by then, because the vehicle is set up from what is mounted at that
 * moment. Values that must survive the change are read before the call and compared afterwards.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>Leaving build mode with a row of cubes along z and wheels on their sides.</summary>
public sealed class VehicleSetupTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public VehicleSetupTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Positions one unit apart make neighbouring cubes touch face to face, at z = -0.5 and 0.5 for
    /// a row of -1, 0 and 1.
    /// </summary>
    private void Row(params float[] zs)
    {
        foreach (var z in zs) level.Place(level.Block, new Vector3(0, 0.5f, z));
    }

    /// <summary>A wheel whose point sits on the cube face at x = ±0.5: on the right it faces -x as built, on the left it is turned half round.</summary>
    private WheelMotorProperties WheelAt(float z, bool left = false, SceneObject? template = null)
    {
        var turn = left ? Euler.FromEuler(0, 180, 0) : Quaternion.Identity;
        // The wheel's point lies 0.2 from its root along local -x, so 0.7 - 0.2 = 0.5 meets the
        // right face. After the half turn the offset is reversed, and -0.7 + 0.2 = -0.5 meets the
        // left one.
        var root = new Vector3(left ? -0.7f : 0.7f, 0.5f, z);
        return level.Place(template ?? level.Wheel, root, turn).GetComponent<WheelMotorProperties>()!;
    }

    /// <summary>
    /// In the second row z = 1 takes one steering place and two wheels tie at 0 for the other,
    /// which goes to the one mounted first. With one or two wheels, all of them steer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, -1f }, new[] { true, true, false })]
    [InlineData(new[] { -1f, 1f, 0f, 0f }, new[] { false, true, true, false })]
    [InlineData(new[] { -1f, 0f }, new[] { true, true })]
    [InlineData(new[] { 0f }, new[] { true })]
    public void TheTwoFrontMostWheelsSteerAndTiesKeepSceneOrder(float[] wheelZs, bool[] steers)
    {
        Row(-1, 0, 1);
        // Even positions go on the right and odd ones on the left, so two wheels with the same z
        // never share a cube face.
        var wheels = wheelZs.Select((z, i) => WheelAt(z, left: i % 2 == 1)).ToArray();

        level.Builder.EndBuild();

        Assert.Equal(steers, wheels.Select(w => w.steer).ToArray());
        Assert.Equal(steers, level.Vehicle.Wheels.Select(w => w.Steers).ToArray());
        Assert.All(level.Vehicle.Wheels, w => Assert.True(w.Driven && w.Brakes && !w.Handbrake));
        // The vehicle lists its wheels in mounting order, not sorted from the front, so the flags
        // above can be compared by index.
        Assert.Equal(wheels.Select(w => w.wheelCollider), level.Vehicle.Wheels.Select(w => w.Collider));
    }

    [Fact]
    public void EveryDamperIsHalfTheMassOfTheCarAndTheSettingsAreWheelMeans()
    {
        Row(0, 1);
        var strong = level.MakeWheelTemplate("strong wheel", power: 900f, maxSpeed: 30f, friction: 2f, width: 0.5f);
        level.Inventory.ItemSlots.Add(new InventoryItemSlot { Item = strong.GetComponent<Item>()!.ItemData, Count = 1 });
        var wheels = new[] { WheelAt(0), WheelAt(1, left: true, template: strong) };
        var spring = wheels[0].wheelCollider!.SuspensionSpring;

        level.Builder.EndBuild();

        Assert.Equal(30f, level.CarBody.Mass);
        foreach (var wheel in wheels)
        {
            // Half of the total mass of 30, whatever the number of wheels or the type of each.
            Assert.Equal(15f, wheel.wheelCollider!.SuspensionSpring.Damper);
            // Both wheels are compared with the first one's spring, so only the damper depends on
            // the car.
            Assert.Equal(spring.Spring, wheel.wheelCollider.SuspensionSpring.Spring);
            Assert.Equal(spring.TargetPosition, wheel.wheelCollider.SuspensionSpring.TargetPosition);
            Assert.True(wheel.wheelCollider.Enabled);
            Assert.False(wheel.buildCollider!.Owner.ActiveSelf);
        }
        // As means of the two wheels, these imply 500 for the stock wheel's speed, (500 + 30) / 2
        // = 265, and 500 for its power, (500 + 900) / 2 = 700.
        Assert.Equal(265f, level.Vehicle.MaxForwardSpeed);
        Assert.Equal(265f, level.Vehicle.MaxReverseSpeed);
        Assert.Equal(700f, level.Vehicle.MaxDriveForce);
        Assert.Equal(1.5f, level.Vehicle.TireFriction);
        Assert.Equal(0.75f, level.Tires.TireWidth);
        Assert.True(level.Vehicle.Enabled && level.Tires.Enabled && level.Audio.Enabled);
    }

    [Fact]
    public void AWheelMountedHalfRoundHasItsColliderAndTyreTurnedBackAndAQuarterTurnIsLeftAlone()
    {
        Row(0, 1);
        var right = WheelAt(0);
        var left = WheelAt(0, left: true);
        var quarter = Euler.FromEuler(0, 90, 0);
        // Works back from the face at z = 1.5: subtracting the turned offset of the wheel's point
        // gives the root that puts the point on that face.
        var front = new Vector3(0, 0.5f, 1.5f) - Vector3.Transform(new Vector3(-0.2f, 0, 0), quarter);
        var ahead = level.Place(level.Wheel, front, quarter).GetComponent<WheelMotorProperties>()!;
        Quaternion Collider(WheelMotorProperties w) => w.wheelCollider!.Node.Rotation;
        Quaternion Tyre(WheelMotorProperties w) => w.wheelTransform!.GetChild(0).Rotation;
        // Has to be read before EndBuild, which may turn these nodes.
        var before = new[] { right, left, ahead }.Select(w => (Collider(w), Tyre(w))).ToArray();

        level.Builder.EndBuild();

        AssertSameTurn(before[0].Item1, Collider(right));
        AssertSameTurn(before[2].Item1, Collider(ahead));
        AssertSameTurn(before[2].Item2, Tyre(ahead));
        // The half turn is taken out in world space, so the left wheel ends up facing the same way
        // as one mounted on the right.
        AssertSameTurn(Quaternion.Identity, Collider(left));
        AssertSameTurn(Quaternion.Identity, Tyre(left));
    }

    [Fact]
    public void AnEmptyCarStaysKinematicAndKeepsTheVehicleValues()
    {
        // A value set by hand shows whether EndBuild overwrites it when there are no wheels to
        // average.
        level.Vehicle.MaxForwardSpeed = 12f;

        level.Builder.EndBuild();

        Assert.True(level.CarBody.IsKinematic);
        Assert.Equal(12f, level.Vehicle.MaxForwardSpeed);
        Assert.Empty(level.Vehicle.Wheels);
    }

    [Fact]
    public void ABuiltCarBecomesOneDynamicBodyWithItsPartsMassCentreAndBoosters()
    {
        Row(0, 1);
        // The booster hangs under the second cube and not directly under the body, so it is found
        // only by a search through the parts.
        var booster = new SceneObject("thruster", level.Body.GetChild(1));
        var thrust = booster.AddComponent<Booster>();

        level.Builder.EndBuild();
        // The midpoint of two equal cubes at z = 0 and z = 1. It is read before the next frame, in
        // which a body that is no longer kinematic could move.
        Assert.Equal(new Vector3(0, 0.5f, 0.5f), level.Car.MassCenterTransform!.Position);
        level.Frame();

        Assert.False(level.CarBody.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, level.CarBody.CollisionDetection);
        Assert.Empty(level.Body.Owner.GetComponentsInChildren<RigidBody>());
        Assert.Equal([thrust], level.Drive.boosters);
    }

    /// <summary>
    /// Equal turns give 1 or -1, while a quarter turn apart gives about 0.71 and a half turn 0, so
    /// a wheel left unturned fails clearly.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
