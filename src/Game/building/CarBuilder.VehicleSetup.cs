using Boltwork.Game.Driving;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Building;

// Turning the editable car into one vehicle when build mode ends: one rigid body with the parts'
// mass and centre of mass, the wheels handed to the vehicle physics with averaged settings, the two
// front-most wheels steering, the boosters handed to the drive controller.
public sealed partial class CarBuilder
{
    /// <summary>Share of the car's mass used as every wheel's suspension damper.</summary>
    private const float DamperPerMass = 0.5f;

    /// <summary>How close to a half turn (degrees) a wheel part's yaw must be to count as mounted the other way round.</summary>
    private const float FlipTolerance = 0.001f;

    private readonly List<WheelMotorProperties> wheelScratch = new();

    private void SetBoosters(DriveController? driveController)
    {
        if (driveController == null) return;
        driveController.boosters = car.Owner.GetComponentsInChildren<Booster>();
    }

    /// <summary>The two wheels furthest forward in the car body steer; equal positions keep scene order.</summary>
    private void CalculateSteerWheels()
    {
        var wheels = car.Owner.GetComponentsInChildren<WheelMotorProperties>();
        // OrderByDescending is stable, which is what keeps scene order on ties.
        foreach (var wheel in wheels.OrderByDescending(w => w.Node.LocalPosition.Z).Take(2)) wheel.steer = true;
    }

    /// <summary>The steps after the loose groups are gone, in the order the parts' bodies allow: they are read before they are removed.</summary>
    private void SetUpDrivingPhysics()
    {
        var carRigidBody = car.GetComponent<RigidBody>();
        var body = car.carBody!;
        if (carRigidBody != null) carRigidBody.Mass = ObjectUtils.CalculateMass(body);
        if (car.MassCenterTransform.Exists()) car.MassCenterTransform!.Position = ObjectUtils.CalculateCentreOfMass(body);

        dragBodyScratch.Clear();
        body.Owner.GetComponentsInChildren(dragBodyScratch);
        foreach (var partBody in dragBodyScratch) partBody.Destroy();

        SetupVehiclePhysics();

        if (carRigidBody != null && body.ChildCount > 0)
        {
            carRigidBody.IsKinematic = false;
            carRigidBody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        }

        dragBodyScratch.Clear();
        looseParts.GetComponentsInChildren(dragBodyScratch);
        foreach (var looseBody in dragBodyScratch)
        {
            // A part's own body that goes at the end of the frame is not woken first: no step runs before it goes.
            if (bodiesGoingAtFrameEnd.Contains(looseBody)) continue;
            looseBody.IsKinematic = false;
            looseBody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        }

        wheelScratch.Clear();
        body.Owner.GetComponentsInChildren(wheelScratch);
        var tireEffects = car.GetComponent<TireEffects>();
        if (tireEffects != null && wheelScratch.Count > 0)
        {
            float width = 0f;
            foreach (var wheel in wheelScratch) width += wheel.tireWidth;
            tireEffects.TireWidth = width / wheelScratch.Count;
        }
        SetEnabled(tireEffects, true);
        SetEnabled(car.GetComponent<VehicleAudio>(), true);
        bodiesGoingAtFrameEnd.Clear();
    }

    /// <summary>Hands the wheels to the vehicle physics with averaged speed, force and friction; a car without wheels keeps the vehicle's own values.</summary>
    private void SetupVehiclePhysics()
    {
        var vehicle = car.GetComponent<VehicleController>();
        wheelScratch.Clear();
        car.Owner.GetComponentsInChildren(wheelScratch);
        float mass = car.GetComponent<RigidBody>()?.Mass ?? 0f;

        float friction = 0f, power = 0f, speed = 0f;
        var entries = new List<VehicleWheel>(wheelScratch.Count);
        foreach (var wheel in wheelScratch)
        {
            if (wheel.buildCollider.Exists()) wheel.buildCollider!.Owner.SetActive(false);
            var collider = wheel.wheelCollider;
            if (collider.Exists())
            {
                var spring = collider!.SuspensionSpring;
                spring.Damper = mass * DamperPerMass;
                collider.SuspensionSpring = spring;
            }
            if (MathF.Abs(MathF.Abs(wheel.Node.EulerAngles.Y) - 180f) < FlipTolerance) TurnWheelBack(wheel);
            if (collider.Exists()) collider!.Enabled = true;
            friction += wheel.tireFriction;
            power += wheel.power;
            speed += wheel.maxSpeed;
            entries.Add(new VehicleWheel
            {
                Collider = collider,
                Visual = wheel.wheelTransform,
                Steers = wheel.steer,
                Driven = true,
                Brakes = true,
                Handbrake = false,
            });
        }

        if (vehicle == null) return;
        if (wheelScratch.Count > 0)
        {
            int n = wheelScratch.Count;
            vehicle.MaxForwardSpeed = speed / n;
            vehicle.MaxReverseSpeed = speed / n;
            vehicle.MaxDriveForce = power / n;
            vehicle.TireFriction = friction / n;
        }
        vehicle.Wheels = entries;
        vehicle.Enabled = true;
    }

    /// <summary>A wheel part mounted the other way round gets its collider and visible wheel turned back to roll forward.</summary>
    private static void TurnWheelBack(WheelMotorProperties wheel)
    {
        if (wheel.wheelCollider.Exists()) wheel.wheelCollider!.Node.Rotate(Axis.Up, 180f, Space.Self);
        var visual = wheel.wheelTransform;
        if (!visual.Exists()) return;
        for (int i = 0; i < visual!.ChildCount; i++) visual.GetChild(i).Rotate(Axis.Up, 180f, Space.Self);
    }
}
