using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

/// <summary>
/// A body set moving behaves the same whatever order its parts were made in and wherever it stood
/// meanwhile: a car built part by part, with a part taken off and put back, or built away from where
/// it drives (a little way off: a part placed there would sit in its body a rounding apart), and the
/// same car made in one go where it starts (as a replay makes it).
/// </summary>
public class MakingOrderTests
{
    private static readonly (Vector3 At, Vector3 Size, float Yaw)[] Parts =
    {
        (new Vector3(0, 0, 0), new Vector3(1.6f, 0.4f, 3f), 0f),
        (new Vector3(0.7f, -0.3f, 1.2f), new Vector3(0.5f, 0.5f, 0.5f), 10f),
        (new Vector3(-0.7f, -0.3f, 1.2f), new Vector3(0.5f, 0.5f, 0.5f), 20f),
        (new Vector3(0.7f, -0.3f, -1.2f), new Vector3(0.5f, 0.6f, 0.5f), 30f),
        (new Vector3(-0.7f, -0.3f, -1.2f), new Vector3(0.5f, 0.5f, 0.7f), 40f),
        (new Vector3(0, 0.6f, -0.4f), new Vector3(1.2f, 0.8f, 1.4f), 5f),
    };

    /// <summary>Makes the parts in the order given, puts them in the car's order, then lets the car fall tilted onto a floor.</summary>
    private static readonly Vector3 Start = new(0, 1.6f, 0);
    private static readonly Quaternion StartTurn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.25f, 0.4f);

    private static string Drop(int[] makingOrder, bool takeOffAndPutBack = false, bool builtElsewhere = false)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = new SceneObject("car");
        car.Node.Position = builtElsewhere ? Start + new Vector3(0.013f, 0.0371f, -0.021f) : Start;
        car.Node.Rotation = StartTurn;
        var rb = PhysicsScene.Body(car, mass: 80f, kinematic: true);
        var body = new SceneObject("body", car.Node);
        var made = new SceneObject[Parts.Length];
        foreach (var i in makingOrder)
        {
            made[i] = MakePart(i, body.Node);
            s.Steps();
        }
        for (int i = 0; i < Parts.Length; i++) made[i].Node.SetSiblingIndex(i);
        if (takeOffAndPutBack)
        {
            made[0].DestroyNow();
            s.Steps();
            made[0] = MakePart(0, body.Node);
            made[0].Node.SetSiblingIndex(0);
        }
        s.Steps(3);
        car.Node.SetPositionAndRotation(Start, StartTurn);
        s.Steps();
        rb.IsKinematic = false;
        s.Seconds(3);
        return PoseBits(rb);
    }

    private static SceneObject MakePart(int i, Node body)
    {
        var (at, size, yaw) = Parts[i];
        var box = PhysicsScene.Box("part" + i, Vector3.Zero, size, body);
        box.Node.LocalPosition = at;
        box.Node.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * MathF.PI / 180f);
        return box.Owner;
    }

    private static string PoseBits(RigidBody rb)
    {
        var p = rb.Node.Position;
        var q = rb.Node.Rotation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        return string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    [Theory]
    [InlineData(new[] { 5, 4, 3, 2, 1, 0 }, false, false)]
    [InlineData(new[] { 2, 0, 5, 1, 4, 3 }, false, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, true, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, false, true)]
    public void ACarSetMovingEndsTheSameWhateverOrderItsPartsWereMadeInAndWhereverItStoodMeanwhile(int[] makingOrder, bool takeOffAndPutBack, bool builtElsewhere)
    {
        var inOrder = Drop([0, 1, 2, 3, 4, 5]);
        Assert.Equal(inOrder, Drop(makingOrder, takeOffAndPutBack, builtElsewhere));
    }
}
