/*
 * Checks the positions PhysicsWorld gives for drawing when frames are shorter than the 0.02 s
 * physics step. SlidingBox starts a gravity-free body at 3 units per second, and the tests compare
 * its node position, which changes only on a step, with DrawnPosition, which moves on every frame.
 * The caller owns the returned host and must dispose it.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

/// <summary>Moving bodies drawn between physics steps, while their nodes keep the simulated poses.</summary>
public class DrawnPoseTests
{
    private static (TestHost Host, PhysicsWorld World, RigidBody Body) SlidingBox(float frameSeconds)
    {
        var host = new TestHost(frameSeconds);
        var world = PhysicsWorld.Install(host.Engine);
        var box = new SceneObject("box");
        box.Node.Position = new Vector3(0, 5, 0);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<RigidBody>();
        body.UseGravity = false;
        // One frame runs before the velocity is set, so the body has already been through the
        // engine's loop when it starts to slide.
        host.Frames(1);
        body.Velocity = new Vector3(3f, 0, 0);
        return (host, world, body);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void AMovingBodyIsDrawnFurtherOnEveryFrameByEvenStepsBetweenItsLastTwoPoses(float frameSeconds)
    {
        var (host, world, body) = SlidingBox(frameSeconds);
        using var _ = host;
        host.Frames(10);
        var drawn = new List<float>();
        int framesWithoutStep = 0;
        float lastNode = body.Node.Position.X;
        for (int i = 0; i < 60; i++)
        {
            host.Frames(1);
            float node = body.Node.Position.X;
            // The body never rests, so an unchanged node position means that no step ran in this
            // frame. At 1/60 s, 60 frames cover about 50 steps, which leaves about ten such
            // frames.
            if (node == lastNode) framesWithoutStep++;
            lastNode = node;
            float x = world.DrawnPosition(body.Node).X;
            // Never ahead of the simulation, never more than one step of travel behind it.
            Assert.InRange(x, node - 3f * 0.02f - 1e-4f, node + 1e-4f);
            drawn.Add(x);
        }
        Assert.True(framesWithoutStep > 0 || frameSeconds > 0.019f, "some frames have no physics step");
        var moves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToArray();
        // Even travel is speed times frame time: 0.05 per frame at 1/60 s and about 0.021 at 1/144
        // s. Drawing the node position itself would give moves of 0 or 0.06 and fail the 10 %
        // band.
        float even = 3f * frameSeconds;
        Assert.All(moves, m => Assert.InRange(m, even * 0.9f, even * 1.1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyTheGameMovesAfterTheStepIsDrawnWhereItStands(bool drawnPosesAlreadyAskedFor)
    {
        var (host, world, body) = SlidingBox(1f / 144f);
        using var _ = host;
        host.Frames(5);
        // Asking here makes the world work out a drawn position before the move, which it must not
        // return again afterwards. The inequality also proves that the drawn and simulated
        // positions really differ at this moment.
        if (drawnPosesAlreadyAskedFor) Assert.NotEqual(body.Node.Position, world.DrawnPosition(body.Node));
        body.Node.Position = new Vector3(20f, 5f, 0f);
        Assert.Equal(new Vector3(20f, 5f, 0f), world.DrawnPosition(body.Node));
    }

    [Fact]
    public void DrawingBetweenStepsLeavesTheSimulationAsItWouldBeWithoutIt()
    {
        Vector3 Run(bool askDrawn)
        {
            var (host, world, body) = SlidingBox(1f / 144f);
            using var _ = host;
            for (int i = 0; i < 50; i++)
            {
                host.Frames(1);
                if (askDrawn) world.DrawnPosition(body.Node);
            }
            return body.Node.Position;
        }
        // The comparison is exact, without tolerance: reading drawn positions 50 times must not
        // disturb the simulated result at all.
        Assert.Equal(Run(false), Run(true));
    }
}
