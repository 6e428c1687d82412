/*
 * Checks what a ray reports, and which object hears a pointer press that lands on its collider.
 * The ray tests mostly share TwoWalls, one wall behind the other on separate layers, and vary the
 * mask, trigger flag, range or state of the walls. The press tests put a camera at the origin and
 * a box ahead of it, send input through the host and run frames, since presses are delivered
 * during a frame. PressLog counts what arrives.
 */
using System.Numerics;
using Boltwork.Platform.UI;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

public class RayCastTests
{
    private static (BoxCollider Near, BoxCollider Far) TwoWalls()
    {
        // The walls are 1 thick, so their front faces are at z = 4.5 and z = 9.5, the distances
        // the tests expect from the origin.
        var near = PhysicsScene.Box("near", new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: 8);
        var far = PhysicsScene.Box("far", new Vector3(0, 0, 10), new Vector3(4, 4, 1), layer: 9);
        return (near, far);
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 9 sees only the far wall, ~(1 &lt;&lt; 8) sees
    /// everything but the near wall's layer, and 1 &lt;&lt; 3 matches neither wall.
    /// </summary>
    [Theory]
    [InlineData(P.DefaultRaycastLayers, "near", 4.5f)]
    [InlineData(1 << 9, "far", 9.5f)]
    [InlineData(~(1 << 8), "far", 9.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void TheFirstHitOnTheMaskedLayersIsReported(int mask, string? expected, float distance)
    {
        using var s = new PhysicsScene();
        TwoWalls();
        var found = P.RayCast(new Ray(Vector3.Zero, Axis.Forward), out var hit, float.PositiveInfinity, mask);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Owner.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The walls have a collider but no RigidBody, so a hit on them carries no body.
        Assert.Null(hit.Body);
    }

    [Fact]
    public void TriggersAreHitUnlessAskedNot()
    {
        using var s = new PhysicsScene();
        var (near, _) = TwoWalls();
        near.IsTrigger = true;
        // Triggers count as hits by default; the second call has to pass hitTriggers: false to
        // look through the near wall.
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out var hit));
        Assert.Equal("near", hit.Collider.Owner.Name);
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out hit, hitTriggers: false));
        Assert.Equal("far", hit.Collider.Owner.Name);
    }

    [Fact]
    public void MissesAndLimits()
    {
        using var s = new PhysicsScene();
        var (near, far) = TwoWalls();
        Assert.False(P.RayCast(Vector3.Zero, -Axis.Forward, out _));
        Assert.False(P.RayCast(Vector3.Zero, Axis.Forward, out _, maxDistance: 4f));
        // The direction is three units long, yet range and distance stay in world units: 4.5 is
        // within 5 and is reported as 4.5, not as 1.5 lengths of the direction.
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward * 3f, out var hit, maxDistance: 5f));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Layer 2 is left out by the default mask only.
        near.Owner.Layer = P.IgnoreRaycastLayer;
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out hit));
        Assert.Equal("far", hit.Collider.Owner.Name);
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out hit, layerMask: P.AllLayers));
        Assert.Equal("near", hit.Collider.Owner.Name);
        // Disabled colliders are not there; moved ones are hit where they are now, without a step.
        near.Enabled = false;
        far.Node.Position = new Vector3(0, 0, 20);
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out hit, layerMask: P.AllLayers));
        Assert.Equal(19.5f, hit.Distance, 3);
        // No step runs between this and the next ray, so the destroyed wall must be gone from
        // queries at once. With the near wall disabled, nothing is left to hit.
        far.Owner.DestroyNow();
        Assert.False(P.RayCast(Vector3.Zero, Axis.Forward, out _, layerMask: P.AllLayers));
    }

    [Fact]
    public void AHitOnAPartReportsTheBodyItBelongsTo()
    {
        using var s = new PhysicsScene();
        var car = new SceneObject("car");
        var rb = PhysicsScene.Body(car, kinematic: true);
        // The part has no body of its own; the ray must find the one on its parent. Its front face
        // is at 3 - 0.5 = 2.5.
        var part = PhysicsScene.Box("part", new Vector3(0, 0, 3), parent: car.Node);
        Assert.True(P.RayCast(Vector3.Zero, Axis.Forward, out var hit));
        Assert.Same(part, hit.Collider);
        Assert.Same(rb, hit.Body);
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void APressOnAColliderTellsItsObject()
    {
        using var s = new PhysicsScene();
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.IsMain = true;
        var box = PhysicsScene.Box("target", new Vector3(0, 0, 5));
        var listener = box.Owner.AddComponent<PressLog>();
        s.Host.Input.MoveTo(640, 360);
        s.Host.Input.Press();
        s.Steps();
        Assert.Equal(1, listener.Presses);
        // The button is still held during these frames, and a held press must not be reported
        // again.
        s.Steps(2);
        Assert.Equal(1, listener.Presses);
        s.Host.Input.Release();
        // The second press lands away from the box, so the count stays at 1.
        s.Host.Input.MoveTo(10, 10);
        s.Host.Input.Press();
        s.Steps();
        Assert.Equal(1, listener.Presses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressThatTheUiTakesDoesNotReachTheColliderBehindIt(bool uiInstalledFirst)
    {
        using var s = new PhysicsScene();
        // The UI is installed either before or after the camera, box and canvas exist, because the
        // outcome must not depend on that order.
        if (uiInstalledFirst) UiSystem.Install(s.Host.Engine, window: false);
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.IsMain = true;
        var box = PhysicsScene.Box("target", new Vector3(0, 0, 5));
        var listener = box.Owner.AddComponent<PressLog>();
        var canvas = UiFactory.Canvas("ui");
        UiFactory.Button(canvas.Node, "over the box", "Press", new Vector2(200, 100));
        if (!uiInstalledFirst) UiSystem.Install(s.Host.Engine, window: false);
        // Makes sure that the button really covers the press point. Otherwise a count of zero
        // could just mean that the press missed everything.
        Assert.True(UiSystem.Find(s.Host.Engine)!.IsOverUi(new Vector2(640, 360)));

        s.Host.Input.MoveTo(640, 360).Press();
        s.Steps();
        Assert.Equal(0, listener.Presses);
        // The release is checked too: letting go over the button must not reach the box late.
        s.Host.Input.Release();
        s.Steps();
        Assert.Equal(0, listener.Presses);
    }

    private sealed class PressLog : Component, IPointerDownListener
    {
        public int Presses;
        public void OnPointerDown() => Presses++;
    }
}
