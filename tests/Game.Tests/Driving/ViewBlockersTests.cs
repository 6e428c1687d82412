/*
 * Checks the sight-line queries of `ViewBlockers` against scenery whose geometry can be worked out
 * by hand. `Piece` builds scene objects with a renderer, and a test hands those renderers to
 * `ViewBlockers`. `FirstHit` answers with a fraction of the line's length, or null when nothing
 * blocks it, while `Contains` answers for a single point.
 */
using System.Numerics;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>The scenery the drive camera keeps its view clear of: what stands in a line of sight, and where.</summary>
public sealed class ViewBlockersTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    private static Renderer Piece(MeshShape shape, Vector3 at, Vector3 size, float yawDegrees = 0f)
    {
        var obj = new SceneObject("piece");
        obj.Node.SetPositionAndRotation(at, PortableMath.AxisAngle(Axis.Up, yawDegrees * MathF.PI / 180f));
        return obj.AddComponent(new Renderer { Shape = shape, MeshSize = size });
    }

    [Fact]
    public void ALineMeetsTheFirstBoxOrBallInItsWayAndPassesBesideThem()
    {
        var blockers = new ViewBlockers([
            Piece(MeshShape.Box, new Vector3(0f, 2f, 10f), new Vector3(4f, 4f, 2f), yawDegrees: 30f),
            Piece(MeshShape.Sphere, new Vector3(0f, 3f, 30f), new Vector3(6f, 6f, 6f)),
        ]);
        var from = new Vector3(0f, 2f, 0f);
        Assert.InRange(blockers.FirstHit(from, new Vector3(0f, 2f, 40f))!.Value, 0.2f, 0.25f);
        Assert.InRange(blockers.FirstHit(new Vector3(0f, 3f, 20f), new Vector3(0f, 3f, 40f))!.Value, 0.34f, 0.36f);
        Assert.Null(blockers.FirstHit(from, new Vector3(14f, 2f, 40f)));
        // This line ends at z = 7, short of the box's face, so the box beyond its end must not
        // count.
        Assert.Null(blockers.FirstHit(from, new Vector3(0f, 2f, 7f)));
        // A line from inside a piece is not taken as blocked by it, but the next one still counts.
        Assert.InRange(blockers.FirstHit(new Vector3(0f, 2f, 10f), new Vector3(0f, 3f, 40f))!.Value, 0.55f, 0.6f);
        Assert.True(blockers.Contains(new Vector3(0f, 3f, 30f)));
        Assert.True(blockers.Contains(new Vector3(0.5f, 3.5f, 10f)));
        Assert.False(blockers.Contains(new Vector3(2.9f, 5.9f, 27.1f))); // in the ball's box, outside the ball
    }

    [Fact]
    public void FlatGroundPiecesSmallThingsAndSeeThroughOnesHideNothing()
    {
        var road = Piece(MeshShape.Box, new Vector3(0f, 0.01f, 10f), new Vector3(10f, 0.02f, 40f));
        var post = Piece(MeshShape.Box, new Vector3(0f, 1f, 10f), new Vector3(0.3f, 0.5f, 0.3f));
        var glass = Piece(MeshShape.Box, new Vector3(0f, 2f, 10f), new Vector3(6f, 6f, 1f));
        glass.Color = glass.Color.WithAlpha(0.4f);
        var blockers = new ViewBlockers([road, post, glass]);
        Assert.Equal(0, blockers.Count);
        // At height 1 the line passes through both the post and the glass, so null shows they were
        // left out rather than missed.
        Assert.Null(blockers.FirstHit(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f)));
    }
}
