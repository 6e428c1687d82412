/*
 * Keeps two engines alive side by side and checks which of them carries out a piece of work. A
 * test usually makes b current, acts on an object that belongs to a, and then steps the two hosts
 * separately, so that the moment of the effect, or the number of frames counted, tells whose
 * engine did it. Destruction, scene building, physics, copying, moving under a parent and posting
 * from another thread are covered this way.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Core;

/// <summary>
/// Work asked of an object goes to the engine the object belongs to, whichever engine the caller
/// made or ran last: engine B below is always the one made last, so it is the one a lookup of "the
/// current engine" would find.
/// </summary>
public sealed class OwnerEngineTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order they are written, so a is made before b; swapping these
    /// lines would change which engine was made last.
    /// </summary>
    private readonly TestHost a = new();
    private readonly TestHost b = new();

    /// <summary>
    /// One test has already disposed of a when this runs, so disposing of a host twice has to be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        b.Dispose();
        a.Dispose();
    }

    /// <summary>
    /// Counts its callbacks, so a test can tell how many frames reached it and whether its end came
    /// exactly once.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames, Destroyed;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDestroyed() => Destroyed++;
    }

    [Fact]
    public void AnObjectDestroyedWhileAnotherEngineIsCurrentGoesAtTheEndOfItsOwnEnginesFrame()
    {
        var obj = new SceneObject("in a", a.Engine);
        var counter = obj.AddComponent(new Counter());
        b.Engine.MakeCurrent();

        obj.Destroy();
        // Stepped first on purpose: had the destruction been queued with the current engine, the
        // object would be gone after this frame.
        b.Frames();
        Assert.True(obj.Exists());
        Assert.Equal(0, counter.Destroyed);

        a.Frames();
        Assert.False(obj.Exists());
        Assert.Equal(1, counter.Destroyed);
    }

    [Fact]
    public void AComponentDestroyedWhileAnotherEngineIsCurrentGoesAtTheEndOfItsOwnEnginesFrame()
    {
        var counter = new SceneObject("in a", a.Engine).AddComponent(new Counter());
        b.Engine.MakeCurrent();

        counter.Destroy();
        // The same order as for a whole object: a frame of b must leave the component alone, and
        // the next frame of a removes it.
        b.Frames();
        Assert.True(counter.Exists());
        a.Frames();
        Assert.False(counter.Exists());
        Assert.Equal(1, counter.Destroyed);
    }

    [Fact]
    public void ObjectsMadeByAScenesBuilderJoinTheEngineThatBuildsIt()
    {
        SceneObject? made = null, child = null;
        // The builder names no engine, so the first object takes the current one and the child
        // follows its parent's node.
        a.Engine.Scenes.Register("built by a", () =>
        {
            made = new SceneObject("made in the builder");
            child = new SceneObject("child", made.Node);
        });
        b.Engine.MakeCurrent();

        // The builder has run by the time LoadScene returns, since made is read without a frame in
        // between.
        a.Engine.LoadScene("built by a");

        Assert.Same(a.Engine, made!.Engine);
        Assert.Same(a.Engine.RunningScene, made.Scene);
        Assert.Same(a.Engine, child!.Engine);
        Assert.Empty(b.Engine.RunningScene.Roots);
        // The builder's engine reached the static entry points only while it built.
        Assert.Same(b.Engine, Engine.Current);
    }

    [Fact]
    public void AnObjectMadeForAnEngineJoinsThatEnginesRunningScene()
    {
        b.Engine.MakeCurrent();
        var obj = new SceneObject("for a", a.Engine);
        var counter = obj.AddComponent(new Counter());

        Assert.Same(a.Engine.RunningScene, obj.Scene);
        // Unequal frame counts tell the engines apart: 2 means only a ran the counter, 3 only b,
        // and 5 both.
        a.Frames(2);
        b.Frames(3);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void AColliderAddedWhileAnotherEngineIsCurrentJoinsItsOwnEnginesPhysics()
    {
        var worldA = PhysicsWorld.Install(a.Engine);
        var worldB = PhysicsWorld.Install(b.Engine);
        var obj = new SceneObject("wall in a", a.Engine);
        obj.Node.Position = new Vector3(0, 0, 5);
        b.Engine.MakeCurrent();

        // Added while b is current, so a collider that looked up the current engine would land in
        // worldB.
        var collider = obj.AddComponent(new BoxCollider { Size = Vector3.One });
        a.Frames();
        // Both worlds get a frame before the rays are cast, so b has had its chance to take the
        // collider in as well.
        b.Frames();

        Assert.True(worldA.RayCast(Vector3.Zero, Axis.Forward, out var hit, 20f));
        Assert.Same(collider, hit.Collider);
        Assert.False(worldB.RayCast(Vector3.Zero, Axis.Forward, out _, 20f));
    }

    [Fact]
    public void ACopyOfATemplateJoinsTheTemplatesEngine()
    {
        var template = Templates.Create(a.Engine, "template");
        new SceneObject("part", template.Node).AddComponent(new Counter());
        b.Engine.MakeCurrent();

        var copy = ObjectCopier.Copy(template);

        Assert.Same(a.Engine.RunningScene, copy.Scene);
        // The copied child is checked too, since each object in the copy has an engine of its own
        // to get right.
        Assert.Same(a.Engine, copy.Node.GetChild(0).Owner.Engine);
        a.Frames(2);
        b.Frames(3);
        Assert.Equal(2, copy.GetComponentInChildren<Counter>()!.Frames);
    }

    [Fact]
    public void AnObjectCannotMoveUnderAnObjectOfAnotherEngine()
    {
        var inA = new SceneObject("in a", a.Engine);
        var inB = new SceneObject("in b", b.Engine);

        Assert.Throws<InvalidOperationException>(() => inA.Node.SetParent(inB.Node));
        Assert.Throws<InvalidOperationException>(() => b.Engine.KeepAcrossLoads(inA));
        // The refused calls must leave the object in the scene it was in.
        Assert.Same(a.Engine.RunningScene, inA.Scene);
    }

    [Fact]
    public void AfterAnEngineIsDisposedTheOtherStillGetsTheWorkOfItsObjectsFromAnyThread()
    {
        var obj = new SceneObject("in b", b.Engine);
        var counter = obj.AddComponent(new Counter());
        a.Dispose();

        Exception? failure = null;
        Thread thread;
        // Without the flow of the execution context the new thread inherits no async-local values
        // from the test, so the work has to find its engine through the counter alone. The block
        // ends on the thread that opened it, as SuppressFlow requires.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                // An exception that escaped a plain thread would end the test process, so it is
                // caught and asserted on afterwards.
                try { counter.Engine.Dispatcher.Post(() => counter.Enabled = false); }
                catch (Exception e) { failure = e; }
            });
            thread.Start();
        }
        // Joined before the frame runs, so the posted action is already queued when b steps.
        thread.Join();
        b.Frames();

        Assert.Null(failure);
        Assert.Same(b.Engine, obj.Engine);
        Assert.False(counter.Enabled);
    }
}
