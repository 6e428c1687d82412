/*
 * Checks when trigger listeners are told that colliders meet or part. Most tests pair a
 * DraggedPart, a kinematic root with two trigger boxes, with a PlacedPart, a kinematic block, and
 * count events in the TriggerLog on each side after stepping. Events are counted per pair of
 * colliders, so one block inside both triggers gives two enters. An exit follows only from moving
 * apart, not from a collider being disabled or destroyed.
 */
using System.Numerics;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic "dragged part" with two trigger colliders side by side, listening on its root.</summary>
    private static (SceneObject Root, TriggerLog Log) DraggedPart(Vector3 position)
    {
        var root = new SceneObject("draggable") { Layer = 8 };
        root.Node.Position = position;
        PhysicsScene.Body(root, kinematic: true);
        var log = root.AddComponent<TriggerLog>();
        // The two boxes meet at the root's x and cover one unit to each side. A unit block centred
        // there overlaps both by half a unit.
        var left = PhysicsScene.Box("left", position + new Vector3(-0.5f, 0, 0), parent: root.Node, layer: 8);
        var right = PhysicsScene.Box("right", position + new Vector3(0.5f, 0, 0), parent: root.Node, layer: 8);
        left.IsTrigger = right.IsTrigger = true;
        return (root, log);
    }

    /// <summary>A placed part: its own kinematic body, as while building.</summary>
    private static (BoxCollider Block, TriggerLog Log) PlacedPart(Vector3 position)
    {
        var part = new SceneObject("block") { Layer = 9 };
        part.Node.Position = position;
        PhysicsScene.Body(part, kinematic: true);
        var block = part.AddComponent<BoxCollider>();
        // The block is no trigger itself, yet its log is told too, because the other collider of
        // the pair is one.
        return (block, part.AddComponent<TriggerLog>());
    }

    [Fact]
    public void ABlockEnteringThroughTwoTriggersIsReportedTwiceEachWay()
    {
        using var s = new PhysicsScene();
        var (root, log) = DraggedPart(new Vector3(0, 0, 5));
        var (_, blockLog) = PlacedPart(Vector3.Zero);
        // Steps while the parts are 5 apart, to show that the later events come from the move and
        // not from the setup.
        s.Steps(2);
        Assert.Empty(log.Events);

        root.Node.Position = new Vector3(0, 0.5f, 0); // both triggers now overlap the block
        s.Steps();
        Assert.Equal(new[] { "enter block", "enter block" }, log.Events);
        // Both pairs start in the same step and their order is not part of the test, so the names
        // are sorted first.
        Assert.Equal(new[] { "enter left", "enter right" }, blockLog.Events.Order());
        s.Steps(3);
        // Staying inside for more steps adds no events.
        Assert.Equal(2, log.Events.Count);

        root.Node.Position = new Vector3(1.1f, 0.5f, 0); // only the left trigger still overlaps
        s.Steps();
        // At x = 1.1 the left trigger covers 0.1 to 1.1 and still reaches the block, which ends at
        // 0.5, while the right one starts at 1.1 and has left it.
        Assert.Equal(1, log.Exits);
        root.Node.Position = new Vector3(0, 0, 5);
        s.Steps();
        Assert.Equal(2, log.Enters);
        Assert.Equal(2, log.Exits);
        Assert.Equal(2, blockLog.Exits);
    }

    [Theory]
    [InlineData("disable the block")]
    [InlineData("destroy the block")]
    [InlineData("disable a trigger")]
    [InlineData("deactivate the dragged part")]
    public void NoExitWhenAColliderGoesAway(string how)
    {
        using var s = new PhysicsScene();
        var (root, log) = DraggedPart(new Vector3(0, 0.5f, 0));
        var (block, blockLog) = PlacedPart(Vector3.Zero);
        s.Steps();
        // Both overlaps must have been reported first, or the missing exits below would prove
        // nothing.
        Assert.Equal(2, log.Enters);
        switch (how)
        {
            case "disable the block": block.Enabled = false; break;
            case "destroy the block": block.Owner.Destroy(); break;
            // The root has no box of its own, so the first one found is one of its two triggers.
            case "disable a trigger": root.GetComponentsInChildren<BoxCollider>()[0].Enabled = false; break;
            case "deactivate the dragged part": root.SetActive(false); break;
        }
        // Three steps leave room for an exit that would come late.
        s.Steps(3);
        Assert.Equal(0, log.Exits);
        Assert.Equal(0, blockLog.Exits);
    }

    [Fact]
    public void AReEnabledColliderEntersAgain()
    {
        using var s = new PhysicsScene();
        var (_, log) = DraggedPart(new Vector3(0, 0.5f, 0));
        var (block, _) = PlacedPart(Vector3.Zero);
        s.Steps();
        block.Enabled = false;
        s.Steps();
        block.Enabled = true;
        s.Steps();
        // Two enters from the start and two more after re-enabling, with no exit in between. A
        // listener therefore cannot count current overlaps as enters minus exits.
        Assert.Equal(4, log.Enters);
        Assert.Equal(0, log.Exits);
    }

    [Fact]
    public void TheLayerMatrixSilencesPairs()
    {
        using var s = new PhysicsScene();
        P.IgnoreLayerCollision(8, 9);
        // Asks with the layers swapped: ignoring a pair works in both directions.
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        var (_, log) = DraggedPart(new Vector3(0, 0.5f, 0));
        PlacedPart(Vector3.Zero);
        s.Steps(2);
        Assert.Empty(log.Events);
        P.IgnoreLayerCollision(8, 9, false);
        // The parts have overlapped all along; allowing the pair again is enough for the next step
        // to report both enters without any movement.
        s.Steps();
        Assert.Equal(2, log.Enters);
    }

    [Fact]
    public void AFallingBodyEntersAStaticTrigger()
    {
        using var s = new PhysicsScene();
        var goal = PhysicsScene.Box("goal", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        goal.IsTrigger = true;
        var goalLog = goal.Owner.AddComponent<TriggerLog>();
        var ball = PhysicsScene.Sphere("ball", new Vector3(0, 3, 0), 0.25f);
        PhysicsScene.Body(ball.Owner);
        // The ball touches the trigger's top when its centre reaches y = 0.75, after about 0.7 s,
        // and clears the bottom at -0.75, after about 0.9 s, so two seconds cover both events.
        s.Seconds(2);
        Assert.Equal(new[] { "enter ball", "exit ball" }, goalLog.Events);
        Assert.True(ball.Node.Position.Y < -1f, "a trigger does not hold anything up");
    }
}
