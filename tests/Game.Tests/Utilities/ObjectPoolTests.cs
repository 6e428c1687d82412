/*
 * Checks that ObjectPool.Spawn puts a copy under the given parent and that DespawnChildren removes
 * the children only when the frame ends.
 */
using System.Numerics;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Utilities;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DespawningChildrenRemovesEachAtTheEndOfTheFrame()
    {
        var template = Templates.Create("model");
        template.AddComponent(new Renderer());
        var holder = new SceneObject("holder");
        holder.Node.Position = new Vector3(5, 0, 0);

        // The holder is still empty: despawning nothing must be harmless.
        ObjectPool.DespawnChildren(holder.Node);
        var copy = ObjectPool.Spawn(template.Node, Vector3.Zero, Quaternion.Identity, holder.Node);
        ObjectPool.Spawn(template.Node, Vector3.Zero, Quaternion.Identity, holder.Node);

        Assert.Same(holder.Node, copy.Parent);
        Assert.Equal(Vector3.Zero, copy.Position);
        ObjectPool.DespawnChildren(holder.Node);
        // Both children are still attached after the call, so code running later in the same frame
        // can still meet them.
        Assert.Equal(2, holder.Node.ChildCount);
        host.RunFrame();
        Assert.Equal(0, holder.Node.ChildCount);
    }
}
