/*
 * Checks rigid bodies and colliders: mass and centre, which body a collider belongs to, coming to
 * rest, and the agreement between scene nodes and the physics world. PhysicsScene sets up the
 * world and makes bodies and boxes; the tests move nodes or push bodies, advance by steps or
 * seconds, and read the result from the body, its node or a ray cast. A collider belongs to the
 * nearest body at or above its node, and several tests change that link while the world is
 * running.
 */
using System.Numerics;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ACompoundBodyHasItsMassAndTheCentreOfItsShapes()
    {
        using var s = new PhysicsScene();
        var car = new SceneObject("car");
        car.Node.Position = new Vector3(10, 2, 0);
        var rb = PhysicsScene.Body(car, mass: 300f, kinematic: true);
        // A unit box at the origin (volume 1) and a 2×1×1 box centred 1.5 to the right (volume 2).
        PhysicsScene.Box("a", new Vector3(10, 2, 0), parent: car.Node);
        PhysicsScene.Box("b", new Vector3(11.5f, 2, 0), new Vector3(2, 1, 1), car.Node);
        s.Steps();
        Assert.Equal(300f, rb.Mass);
        // The centre is weighted by volume: (1 × 0 + 2 × 1.5) / 3 = 1 from the car's origin, so 11
        // in the world. The mass stays the 300 that was given, whatever the shapes.
        Assert.Equal(1f, rb.CenterOfMass.X, 4);
        Assert.Equal(11f, rb.WorldCenterOfMass.X, 4);

        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        rb.IsKinematic = false;
        s.Steps();
        // A centre set by hand is kept when the body turns dynamic and is not worked out again
        // from the shapes.
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        // A push at the set centre of mass moves the body without turning it.
        P.IgnoreLayerCollision(0, 0);
        rb.UseGravity = false;
        for (int i = 0; i < 10; i++) { rb.AddForce(new Vector3(300f, 0, 0)); s.Steps(); }
        // 300 of force on a mass of 300 accelerates by 1, and ten steps of 0.02 s bring 0.2. A
        // force acts for one step, so it is added anew before each.
        Assert.Equal(0.2f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // The push along z acts one unit to the side in x, which gives a torque about y.
        rb.AddForceAtPosition(new Vector3(0, 0, 300f), rb.WorldCenterOfMass + Axis.Right);
        s.Steps();
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1e-3f, "a push off the centre turns the body");
    }

    [Fact]
    public void PartCollidersJoinTheCarBodyWhenTheirOwnBodyGoes()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = new SceneObject("car");
        car.Node.Position = new Vector3(0, 1, 0);
        var carBody = PhysicsScene.Body(car, mass: 100f, kinematic: true);
        // Has no rigid body, so once the parts lose theirs, the search for a body has to pass
        // through this node to reach the car.
        var body = new SceneObject("body", car.Node);
        var parts = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("part" + i, body.Node);
            part.Node.Position = new Vector3(i - 1, 1, 0);
            parts.Add(PhysicsScene.Body(part, kinematic: true));
            part.AddComponent<BoxCollider>();
        }
        s.Steps();
        foreach (var part in parts) Assert.Same(part, part.GetComponent<BoxCollider>()!.AttachedBody);

        // As when driving starts: the parts' bodies are destroyed at the end of the frame and the car becomes dynamic.
        foreach (var part in parts) part.Destroy();
        carBody.IsKinematic = false;
        carBody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        s.Host.Frames(1);
        // The frame has carried out the destruction, and each box must now have moved over to the
        // car's body.
        foreach (var box in car.GetComponentsInChildren<BoxCollider>()) Assert.Same(carBody, box.AttachedBody);
        Assert.True(P.RayCast(new Vector3(1, 5, 0), -Axis.Up, out var hit));
        Assert.Same(carBody, hit.Body);
        // The boxes lie at -1, 0 and 1, so their common centre is in the middle.
        Assert.Equal(0f, carBody.CenterOfMass.X, 3);

        // The car falls as one piece and comes to rest on its three boxes.
        s.Seconds(3);
        // The car's origin is level with the centres of its boxes, so on the ground it ends half a
        // box high. The first part still sits one unit to the left of it.
        Assert.Equal(0.5f, car.Node.Position.Y, 1);
        Assert.Equal(0f, parts[0].Node.Position.X - car.Node.Position.X + 1f, 3);
        Assert.True(carBody.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void ADroppedBoxComesToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 3, 0));
        // Tilted by 0.3 radians about a diagonal, so the box does not land flat and has to tip
        // onto a face.
        box.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), 0.3f);
        var rb = PhysicsScene.Body(box.Owner, mass: 10f);
        s.Seconds(4);
        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f);
        // Resting on a face: its up axis is one of the box's axes.
        var up = Vector3.Transform(Axis.Up, box.Node.Rotation);
        // For a box lying flat on its first face up is (0, 1, 0) and the largest part is 1. The
        // starting tilt gives cos 0.3, about 0.955, which the limit rejects.
        var axes = new[] { up.X, up.Y, up.Z }.Select(MathF.Abs).Max();
        Assert.True(axes > 0.99f);
    }

    [Fact]
    public void NodesAndBodiesFollowEachOther()
    {
        using var s = new PhysicsScene();
        var mover = PhysicsScene.Box("mover", new Vector3(0, 0, 0));
        var kinematic = PhysicsScene.Body(mover.Owner, kinematic: true);
        var falling = PhysicsScene.Box("falling", new Vector3(10, 10, 0));
        var dynamic = PhysicsScene.Body(falling.Owner);
        s.Seconds(1);
        Assert.Equal(0f, mover.Node.Position.Y, 4);
        // At ordinary gravity a fall of one second covers about 4.9, from 10 down to roughly 5.1.
        Assert.True(falling.Node.Position.Y < 6f, "gravity pulls the dynamic body and its node");

        mover.Node.Position = new Vector3(0, 0, 20);
        falling.Node.Position = new Vector3(10, 50, 0);
        // Moving the node leaves the speed of the fall in the body, so it is cleared before the
        // position is checked.
        dynamic.Velocity = Vector3.Zero;
        s.Steps();
        Assert.True(P.RayCast(new Vector3(0, 0, 15), Axis.Forward, out var hit));
        Assert.Same(mover, hit.Collider);
        // The body took over the node's new height; had it written its own back, the node would be
        // near 5 again.
        Assert.True(falling.Node.Position.Y > 49f);
        dynamic.UseGravity = false;
        dynamic.Velocity = new Vector3(1, 0, 0);
        s.Seconds(1);
        // One unit per second for one second, starting at 10.
        Assert.Equal(11f, falling.Node.Position.X, 1);
        Assert.True(kinematic.IsKinematic);
    }

    [Fact]
    public void ReParentingAndMovingObjectsMovesTheirShapes()
    {
        using var s = new PhysicsScene();
        var a = new SceneObject("a");
        var bodyA = PhysicsScene.Body(a, kinematic: true);
        var b = new SceneObject("b");
        b.Node.Position = new Vector3(10, 0, 0);
        var bodyB = PhysicsScene.Body(b, kinematic: true);
        var part = PhysicsScene.Box("part", new Vector3(0, 0, 0), parent: a.Node);
        // No step has run since the box was made, so a ray cast must see changes to the scene by
        // itself.
        Assert.True(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out var hit));
        Assert.Same(bodyA, hit.Body);

        part.Node.SetParent(b.Node, keepWorld: false); // now at (10, 0, 0), on b's body
        Assert.True(P.RayCast(new Vector3(10, 5, 0), -Axis.Up, out hit));
        // Changing the parent hands the shape to the other body at once, and the old place is
        // empty.
        Assert.Same(bodyB, hit.Body);
        Assert.False(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out _));

        part.Node.LocalPosition = new Vector3(0, 0, 3); // moved within its body
        s.Steps();
        Assert.True(P.RayCast(new Vector3(10, 5, 3), -Axis.Up, out hit));
        // The ray starts at 5 and meets the top of the box at 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        b.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2); // the part swings to (13, 0, 0)
        Assert.True(P.RayCast(new Vector3(13, 5, 0), -Axis.Up, out hit));
        Assert.Same(part, hit.Collider);

        // Without a second argument the part keeps its place in the world, so the same ray still
        // hits it, now with no body.
        part.Node.SetParent(null);
        Assert.True(P.RayCast(new Vector3(13, 5, 0), -Axis.Up, out hit));
        Assert.Null(hit.Body);
    }

    [Fact]
    public void AnAngularSpeedLimitHolds()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box("spinner", Vector3.Zero);
        var rb = PhysicsScene.Body(box.Owner);
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 3f;
        // The torque goes on for all 50 steps, so the speed would keep rising if the limit did not
        // hold it at 3. The body must also stay awake while it spins.
        for (int i = 0; i < 50; i++) { rb.AddRelativeTorque(new Vector3(0, 10, 0)); s.Steps(); }
        Assert.Equal(3f, rb.AngularVelocity.Length(), 2);
        Assert.True(rb.IsAwake);
    }
}
