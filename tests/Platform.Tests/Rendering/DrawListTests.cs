/*
 * Checks how a DrawList filters, groups and sorts the meshes of a scene for one camera. Each test
 * places meshes through the scene builders, then Build collects the renderers with a scene query
 * and hands them to a new list. The asserts read the result from MeshCount, Groups, Translucent
 * and TranslucentGroups. The meshes reach the list only through that query, so whatever a test
 * places counts towards its totals.
 */
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// host, and Dispose ends it before its meshes could count in another case.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static DrawList Build(Camera camera)
    {
        var list = new DrawList();
        list.Build(SceneQuery.All<Renderer>(), camera);
        return list;
    }

    /// <summary>
    /// A mesh is drawn when the mask has the bit 1 &lt;&lt; layer. With layer 10, ~(1 &lt;&lt; 10)
    /// clears just that bit and gives 0 meshes, while 1 &lt;&lt; 10 alone gives 1. Layer 31 uses
    /// the sign bit, so its mask is a negative int and must be tested as bits, not by its sign.
    /// </summary>
    [Theory]
    [InlineData(0, ~0, true)]
    [InlineData(10, ~(1 << 10), false)]
    [InlineData(10, 1 << 10, true)]
    [InlineData(0, 1 << 10, false)]
    [InlineData(31, 1 << 31, true)]
    public void ACameraDrawsOnlyTheLayersOfItsMask(int layer, int mask, bool drawn)
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        camera.CullingMask = mask;
        Mesh(new Vector3(0, 0, 5), layer: layer);
        Assert.Equal(drawn ? 1 : 0, Build(camera).MeshCount);
    }

    [Fact]
    public void DisabledInactiveInvisibleAndOutOfViewRenderersAreLeftOut()
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        camera.FarPlane = 100;
        Mesh(new Vector3(0, 0, 5)).Enabled = false;
        Mesh(new Vector3(0, 0, 5)).Owner.SetActive(false);
        Mesh(new Vector3(0, 0, 5), color: new Color4(1, 0, 0, 0));
        Mesh(new Vector3(0, 0, -5));
        Mesh(new Vector3(40, 0, 5));
        Mesh(new Vector3(0, 0, 150));
        var kept = Mesh(new Vector3(0.3f, 0.2f, 5));
        // Only its corner pokes into the view: still drawn.
        Mesh(new Vector3(4.5f, 0, 5), size: new Vector3(6, 1, 1));

        var list = Build(camera);

        Assert.Equal(2, list.MeshCount);
        // Finds the small mesh by its exact position; the wide one is covered only by the count of
        // 2.
        Assert.Contains(list.Groups.SelectMany(g => g.Instances), m => m.Translation == kept.Node.Position);
    }

    [Fact]
    public void SolidMeshesGroupByShapeAndColourAndSeeThroughOnesSortFarthestFirst()
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Wedge };
        var colours = new[] { Color4.Red, Color4.Green, Color4.Blue, Color4.White };
        // The shape repeats every 3 meshes and the colour every 12, so i % 12 picks one of 3 x 4 =
        // 12 pairs, and 100 meshes fill all 12 groups.
        for (int i = 0; i < 100; i++)
            Mesh(new Vector3(i % 10 - 5, i / 10 - 5, 20), shapes[i % 3], colours[i / 3 % 4], size: new Vector3(0.5f));
        // The nearer mesh is made first, so keeping the order of creation would give 6, 9 and
        // fail.
        Mesh(new Vector3(0, 0, 6), color: new Color4(1, 0, 0, 0.5f));
        Mesh(new Vector3(0, 0, 9), color: new Color4(1, 0, 0, 0.5f));

        var list = Build(camera);

        Assert.Equal(12, list.Groups.Count);
        Assert.Equal(100, list.Groups.Sum(g => g.Instances.Count));
        Assert.All(list.Groups, g => Assert.True(g.Color.A >= 1f));
        Assert.Equal(new[] { 9f, 6f }, list.Translucent.Select(t => t.World.Translation.Z));
    }

    /// <summary>
    /// The depth factor 37 shares no divisor with 500, so the 500 meshes get 500 different depths,
    /// from 10 to 19.98. Two shapes and three colours make the 6 groups.
    /// </summary>
    [Fact]
    public void SeeThroughMeshesDrawOneGroupAShapeAndColourFromTheFarthestAndEachFarthestFirst()
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder };
        var colours = new[] { new Color4(1, 0, 0, 0.35f), new Color4(0, 1, 0, 0.35f), new Color4(0, 0, 1, 0.35f) };
        // A ghost car of 500 parts: its colours and shapes interleave from front to back.
        for (int i = 0; i < 500; i++)
            Mesh(new Vector3(i % 20 * 0.3f - 3, i / 20 * 0.2f - 2.5f, 10 + (i * 37 % 500) * 0.02f), shapes[i % 2], colours[i / 2 % 3], size: new Vector3(0.25f));

        var list = Build(camera);

        Assert.Equal(6, list.TranslucentGroups.Count);
        Assert.Equal(500, list.TranslucentGroups.Sum(g => g.Instances.Count));
        var farthest = list.Translucent[0];
        Assert.Equal((farthest.Shape, farthest.Color), (list.TranslucentGroups[0].Shape, list.TranslucentGroups[0].Color));
        Assert.All(list.TranslucentGroups, g =>
        {
            var depths = g.Instances.Select(m => m.Translation.Z).ToList();
            Assert.Equal(depths.OrderByDescending(z => z), depths);
        });
    }

    [Fact]
    public void GroupsEmptiedByAChangedColourAreNotDrawnAgain()
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        var r = Mesh(new Vector3(0, 0, 5), color: Color4.Red);
        var list = new DrawList();
        list.Build(SceneQuery.All<Renderer>(), camera);
        r.Color = Color4.Green;
        // Uses the same list again on purpose: a red group kept from the first build, even without
        // instances, would make Assert.Single fail.
        list.Build(SceneQuery.All<Renderer>(), camera);
        Assert.Equal(Color4.Green, Assert.Single(list.Groups).Color);
    }
}
