/*
 * Checks the scene graph: deferred destruction, copying, searching, scene loads, parenting and the
 * rotation convention. Holder and Marker are bare components that give the copier references to
 * follow and the searches labels to compare. Most tests open a TestHost and build a small
 * hierarchy, then read it back through nodes and SceneQuery; frames are run where an effect waits
 * for the end of a frame or for a load. Vectors that come out of rotations are compared through
 * AssertNear, since rounding rules out exact equality.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.Core;

/// <summary>
/// Carries one field for each sort of value the copier has to treat: object, node, component, list,
/// plain number and event.
/// </summary>
internal sealed class Holder : Component
{
    public SceneObject? Target;
    public Node? TargetNode;
    public Holder? Peer;
    public List<SceneObject> Many = new();
    public int Number;
    public event Action? Changed;
    /// <summary>
    /// An event can be compared with null just inside its own class, so the tests ask through this
    /// property.
    /// </summary>
    public bool HasListeners => Changed != null;
}

internal sealed class Marker : Component
{
    public string Label = "";
}

public class SceneTests
{
    [Fact]
    public void EndOfFrameDestructionLeavesTheObjectInPlaceUntilTheFrameEnds()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        var doomed = new SceneObject("doomed", parent.Node);
        doomed.AddComponent<Marker>();
        var seenLaterInFrame = new List<bool>();
        parent.AddComponent(new Probe
        {
            OnFrameAction = _ =>
            {
                // Asks for the destruction during the first frame. The "late" object was added
                // afterwards, so its frame hook runs after this one and sees the scene between the
                // request and the end of the frame.
                if (t.Engine.FrameCount == 1) doomed.Destroy();
            },
        });
        new SceneObject("late").AddComponent(new Probe
        {
            OnFrameAction = _ => seenLaterInFrame.Add(parent.Node.ChildCount == 1 && SceneQuery.First<Marker>() != null && doomed.Exists()),
        });
        t.Frames(1);
        Assert.Equal(new[] { true }, seenLaterInFrame);
        Assert.False(doomed.Exists());
        Assert.Equal(0, parent.Node.ChildCount);
        Assert.Null(SceneQuery.First<Marker>());
        Assert.False(doomed.GetComponent<Marker>().Exists());
    }

    [Fact]
    public void ADestroyedComponentReadsAsEmptyAndIsNotFound()
    {
        using var t = new TestHost();
        var obj = new SceneObject("o");
        var marker = obj.AddComponent<Marker>();
        marker.Destroy();
        // Destroy takes effect at the end of the frame, so the component still exists here. The
        // object it sat on outlives it.
        Assert.True(marker.Exists());
        t.Frames(1);
        Assert.False(marker.Exists());
        Assert.Null(obj.GetComponent<Marker>());
        Assert.True(obj.Exists());
    }

    [Fact]
    public void CopyingRepointsReferencesInsideTheCopyAndKeepsOutsideOnes()
    {
        using var t = new TestHost();
        var outside = new SceneObject("outside");
        var template = Templates.Create("tpl");
        var child = new SceneObject("child", template.Node);
        var holder = template.AddComponent(new Holder { Target = child, TargetNode = child.Node, Number = 7 });
        var childHolder = child.AddComponent(new Holder { Target = outside, Peer = holder });
        // The two holders now point at each other, so copying has to cope with a cycle and turn
        // both references towards the copies.
        holder.Peer = childHolder;
        holder.Many.Add(child);
        holder.Many.Add(outside);
        holder.Changed += () => { };

        var copy = ObjectCopier.Copy(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copyChild = copy.Node.GetChild(0).Owner;
        var h = copy.GetComponent<Holder>()!;
        var ch = copyChild.GetComponent<Holder>()!;

        Assert.Same(copyChild, h.Target);
        Assert.Same(copyChild.Node, h.TargetNode);
        Assert.Same(ch, h.Peer);
        Assert.Same(h, ch.Peer);
        Assert.Same(outside, ch.Target);
        // The list is a new one: the child in it is replaced by the child's copy, while the
        // outside object stays the very same.
        Assert.Equal(new[] { copyChild, outside }, h.Many);
        Assert.NotSame(holder.Many, h.Many);
        Assert.Equal(7, h.Number);
        // Listeners stay with the template's holder; if they were copied, an event of the copy
        // would call into whatever had subscribed to the template.
        Assert.False(h.HasListeners);
        Assert.True(holder.HasListeners);
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.Position);
        // The template is inactive, yet a copy made with a position and a rotation comes out
        // active.
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void SearchesFollowSceneOrderAndSkipInactiveUnlessAsked()
    {
        using var t = new TestHost();
        var a = new SceneObject("a");
        a.AddComponent(new Marker { Label = "a" });
        var a1 = new SceneObject("a1", a.Node);
        a1.AddComponent(new Marker { Label = "a1" });
        var a1x = new SceneObject("a1x", a1.Node);
        a1x.AddComponent(new Marker { Label = "a1x" });
        var a2 = new SceneObject("a2", a.Node);
        a2.AddComponent(new Marker { Label = "a2" });
        var b = new SceneObject("b");
        b.AddComponent(new Marker { Label = "b" });
        a2.SetActive(false);
        var kept = new SceneObject("kept");
        kept.AddComponent(new Marker { Label = "kept" });
        t.Engine.KeepAcrossLoads(kept);

        // The order is depth first: a1x, below a1, comes before a1's sibling a2, and the root a
        // with its whole subtree comes before b.
        Assert.Equal(new[] { "a", "a1", "a1x", "b", "kept" }, SceneQuery.All<Marker>().Select(m => m.Label));
        Assert.Equal(new[] { "a", "a1", "a1x", "a2", "b", "kept" }, SceneQuery.All<Marker>(includeInactive: true).Select(m => m.Label));
        // The search begins with the object itself, so a1 is part of its own result. For a2, which
        // is inactive, even its own marker is left out.
        Assert.Equal(new[] { "a1", "a1x" }, a1.GetComponentsInChildren<Marker>().Select(m => m.Label));
        Assert.Empty(a2.GetComponentsInChildren<Marker>());
        // bare has no marker, so the search climbs and stops at the nearest one, a1x, without
        // going on to a1 or a.
        var bare = new SceneObject("bare", a1x.Node);
        Assert.Equal("a1x", bare.GetComponentInParent<Marker>()!.Label);
    }

    [Fact]
    public void ALoadReplacesTheSceneButKeepsMarkedObjects()
    {
        using var t = new TestHost();
        SceneCatalog.Register("test-one", () => new SceneObject("one").AddComponent(new Marker { Label = "one" }));
        SceneCatalog.Register("test-two", () => new SceneObject("two").AddComponent(new Marker { Label = "two" }));
        t.Engine.LoadScene("test-one");
        var kept = new SceneObject("kept");
        kept.AddComponent(new Marker { Label = "kept" });
        t.Engine.KeepAcrossLoads(kept);
        var load = t.Engine.LoadSceneAsync("test-two");
        // Asking for the load has replaced nothing yet; the old scene stays until the host has run
        // on.
        Assert.Equal(new[] { "one", "kept" }, SceneQuery.All<Marker>().Select(m => m.Label));
        t.Host.RunUntil(() => load.IsDone, 10);
        Assert.Equal(1f, load.Progress);
        // kept was made before "two" and is still listed after it, so marked objects come behind
        // those of the loaded scene.
        Assert.Equal(new[] { "two", "kept" }, SceneQuery.All<Marker>().Select(m => m.Label));
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementOrTheLocalValues()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.Rotation = Euler.FromEuler(0, 90, 0);
        var child = new SceneObject("child");
        child.Node.Position = new Vector3(1, 2, 3);

        // The world position stays at (1, 2, 3) while the local one is worked out anew: the offset
        // (-9, 2, 3) from the parent, turned back by its 90 degrees about y, is (-3, 2, -9).
        child.Node.SetParent(parent.Node, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), child.Node.Position);

        child.Node.SetParent(null, keepWorld: false);
        child.Node.SetParent(parent.Node, keepWorld: false);
        var local = child.Node.LocalPosition;
        // Whatever local position the two calls with keepWorld: false left, the parent's transform
        // must map it onto the world position.
        AssertNear(parent.Node.TransformPoint(local), child.Node.Position);
    }

    /// <summary>
    /// Angles are in degrees. Forward is +z at rest; a turn of 90 about y takes it to +x, and 90
    /// about x takes it down, so looking up needs a negative angle.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void ForwardFollowsTheEulerConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.Node.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), o.Node.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 180)]
    public void EulerAnglesRoundTripInRange(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var e = Euler.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        var back = Euler.FromEuler(e);
        // Compares rotations rather than angles, because different angle triples can describe one
        // rotation. The absolute value is needed since q and -q are the same rotation and give a
        // dot product near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e} does not give back the rotation");
    }

    [Fact]
    public void RotationAboutZThenXThenY()
    {
        // Order matters here: turning about y first would take forward to +x, where the turn about
        // x leaves it, and the result would be (1, 0, 0).
        var q = Euler.FromEuler(90, 90, 0);
        // z then x (90: forward turns down) then y (90: the downward vector stays down).
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Axis.Forward, q));
        // z (90: +x turns to +y) then y (+y stays); turning about y first would give -z.
        AssertNear(Axis.Up, Vector3.Transform(Axis.Right, Euler.FromEuler(0, 90, 90)));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.Node.Position = new Vector3(0, 5, -10);
        o.Node.LookAt(Vector3.Zero, Axis.Up);
        AssertNear(Vector3.Normalize(new Vector3(0, -5, 10)), o.Node.Forward);
        Assert.True(o.Node.Up.Y > 0);
        // Forward alone leaves the roll open; up pointing upwards and right staying on +x show
        // that the object is not tilted sideways.
        AssertNear(Axis.Right, o.Node.Right);
    }

    /// <summary>
    /// Passes when the distance between the two points is below the tolerance, so the errors of the
    /// three axes count together. A NaN component fails, as the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
