/*
 * Plays one fixed scene twice in the same process and requires bit-for-bit equal results. Run
 * builds its own PhysicsScene, steps it for ten seconds, and folds the final poses into one hash.
 * Because the scene is disposed when Run returns, the second call starts from a new engine and
 * world.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of boxes and a car on wheels, ten simulated seconds, hashed pose by pose.</summary>
    private static string Run()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Neighbours are offset by less than a box width and turned by different angles, so
            // the pile has uneven contacts to resolve rather than a neat stack.
            var box = PhysicsScene.Box("box" + i, new Vector3((i % 3) * 0.6f, 0.6f + i * 1.1f, (i % 2) * 0.4f));
            box.Node.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            bodies.Add(PhysicsScene.Body(box.Owner, mass: 1 + i));
        }
        var car = WheelTests.BoxOnWheels(new Vector3(8, 1.5f, 0), 200f);
        bodies.Add(car.Body);
        foreach (var w in car.Wheels) w.MotorTorque = 150f;
        car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 10f;
        s.Seconds(10);
        var text = new System.Text.StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Node.Position;
            var q = b.Node.Rotation;
            // Raw float bits are written instead of decimal text, so a difference in the last bit,
            // or between 0 and -0, changes the hash.
            text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.X)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(q.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(q.Z)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    [Fact]
    public void TwoRunsEndInTheSamePoses()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}
