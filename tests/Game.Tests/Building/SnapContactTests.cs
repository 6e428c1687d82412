using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// The connections the car makes, checked against a plain reference that puts a real sphere
/// collider on every snap point and tests it against every collider of every other part, part
/// after part in adding order. Cars are crowded at random: touching, nearly touching, turned,
/// scaled, boxes, spheres and wheels, so the search's cells and padded boxes get every kind of case.
/// </summary>
public sealed class SnapContactTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public SnapContactTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void AddingPartsOneByOneOrAllAtOnceConnectsWhatThePlainProbeSearchConnects(int seed, bool bodyMovedAndTurned)
    {
        if (bodyMovedAndTurned)
        {
            level.Car.Node.Position = new Vector3(3.3f, 1.7f, -2.1f);
            level.Car.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        }
        var random = new Random(seed);
        var templates = new[] { level.Block, level.Wheel, Scaled(level.MakeBlockTemplate("long")), Ball() };
        var poses = Enumerable.Range(0, 60).Select(_ => RandomPose(random, templates.Length)).ToArray();

        var expected = ReferenceConnections(poses, templates);

        ClearBody();
        var oneByOne = poses.Select(p => level.Place(templates[p.Template], p.Position, p.Rotation)).ToList();
        Assert.Equal(expected, Connections(oneByOne));

        ClearBody();
        var together = poses.Select(p => Copy(templates[p.Template], p)).ToList();
        CarBuildUtils.AddPartsToCar(together, level.Car);
        Assert.Equal(expected, Connections(together));
        Assert.Contains(expected, c => c >= 0);
    }

    private readonly record struct Pose(int Template, Vector3 Position, Quaternion Rotation);

    private static Pose RandomPose(Random random, int templates)
    {
        float[] nudges = [0f, 0f, 0f, 0.02f, -0.02f, 0.029f, 0.031f, -0.04f, 0.5f];
        float Nudge() => nudges[random.Next(nudges.Length)];
        var position = new Vector3(random.Next(-3, 4) + Nudge(), 0.5f + random.Next(0, 3) + Nudge(), random.Next(-3, 4) + Nudge());
        var rotation = random.Next(4) switch
        {
            0 => Quaternion.Identity,
            1 => Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2f * random.Next(4)),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f * random.Next(4)),
            _ => Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0f),
        };
        return new Pose(random.Next(templates), position, rotation);
    }

    private static SceneObject Scaled(SceneObject template)
    {
        template.Node.LocalScale = new Vector3(2f, 0.5f, 1f);
        return template;
    }

    private SceneObject Ball()
    {
        var ball = level.MakeBlockTemplate("ball");
        ball.GetComponent<BoxCollider>()!.DestroyNow();
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        return ball;
    }

    private SceneObject Copy(SceneObject template, Pose pose) =>
        ObjectCopier.Copy(template, level.Body.TransformPoint(pose.Position), level.Body.Rotation * pose.Rotation);

    private void ClearBody()
    {
        for (int i = level.Body.ChildCount - 1; i >= 0; i--) level.Body.GetChild(i).Owner.DestroyNow();
    }

    /// <summary>For every snap point of every part in order, the index of the part it is connected to, or -1.</summary>
    private static int[] Connections(List<SceneObject> parts) =>
        parts.SelectMany(p => p.GetComponentsInChildren<SnapPoint>())
            .Select(point => point.connectedWith is { } other ? parts.IndexOf(other) : -1)
            .ToArray();

    /// <summary>Adds the parts in order and connects each as the car always has: a probe collider per point against every earlier part, both ways.</summary>
    private int[] ReferenceConnections(Pose[] poses, SceneObject[] templates)
    {
        var parts = new List<SceneObject>();
        foreach (var pose in poses)
        {
            var part = Copy(templates[pose.Template], pose);
            part.GetComponent<RigidBody>()!.IsKinematic = true;
            part.Node.SetParent(level.Body, keepWorld: true);
            foreach (var earlier in parts)
            {
                ProbeConnect(part, earlier);
                ProbeConnect(earlier, part);
            }
            parts.Add(part);
        }
        return Connections(parts);
    }

    private static void ProbeConnect(SceneObject from, SceneObject to)
    {
        var colliders = to.GetComponentsInChildren<Collider>();
        foreach (var point in from.GetComponentsInChildren<SnapPoint>())
        {
            var probe = point.Owner.AddComponent<SphereCollider>();
            probe.Radius = CarBuildUtils.SnapProbeRadius;
            probe.Center = Vector3.Zero;
            probe.IsTrigger = true;
            foreach (var other in colliders)
                if (Physics.Overlaps(probe, point.Node.Position, point.Node.Rotation, other, other.Node.Position, other.Node.Rotation))
                {
                    point.connectedWith = to;
                    break;
                }
            probe.DestroyNow();
        }
    }
}
