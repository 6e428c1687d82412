/*
 * Runs the goal against real physics steps instead of calling its trigger methods by hand. The
 * constructor installs PhysicsWorld on the host's engine, then a crate and a car of three parts
 * are moved into the goal's trigger box one after the other, and the entries, the play state and
 * the win event are checked.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Flow;

public sealed class GoalPhysicsTests : IDisposable
{
    private readonly GameTestHost host = new();

    public GoalPhysicsTests() => PhysicsWorld.Install(host.Engine);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACarArrivingWithSeveralPartsAtOnceWinsOnceAndOtherBodiesDoNothing()
    {
        var level = TestLevel.Create(countdown: false);
        var goal = level.Goal!;
        goal.Node.Position = new Vector3(0, 0, 20);
        goal.Owner.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 4, 6) });

        // The crate is not given the car part layer, so it may overlap the goal without being
        // heard.
        var stranger = new SceneObject("crate");
        stranger.AddComponent(new RigidBody { IsKinematic = true });
        stranger.AddComponent<BoxCollider>();

        var car = new SceneObject("arriving car");
        car.AddComponent(new RigidBody { IsKinematic = true });
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("part " + i, car.Node) { Layer = LayerConstants.CAR_PART_LAYER };
            // At x = -1, 0 and 1 the parts all fit into the box, which is 6 wide, and arrive
            // together.
            part.Node.LocalPosition = new Vector3(i - 1, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        int entries = 0;
        goal.OnCarEnter += () => entries++;
        host.Frames(2);
        level.Manager.StartDriveMode();
        Assert.Equal(GameState.DRIVING, level.Manager.gameState);

        stranger.Node.Position = goal.Node.Position;
        host.Frames(3);
        Assert.Equal(GameState.DRIVING, level.Manager.gameState);

        car.Node.Position = goal.Node.Position;
        host.Frames(3);

        // Each part raises its own entry, so the manager has to ignore those that follow the
        // winning one.
        Assert.Equal(3, entries);
        Assert.Equal(GameState.WIN, level.Manager.gameState);
        Assert.Equal(1, host.Events.Count("winLevel"));
        Assert.True(level.WinMenuShown);
    }
}
