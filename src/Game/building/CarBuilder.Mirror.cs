using Boltwork.Game.Inventory;



namespace Boltwork.Game.Building;

// Mirror mode: a part placed on one side of the car's centre plane brings its mirror image to the
// matching free snap point on the other side, when that fits and the inventory holds one more. The
// centre plane is the plane through the car's first part, across the car's width (its local x).
public sealed partial class CarBuilder
{
    /// <summary>Parts this close to the centre plane (in the car body's units) are on it and have no mirror image.</summary>
    public const float MirrorPlaneTolerance = 0.05f;

    /// <summary>How far the mirror image may end up, after snapping, from the exact mirrored place.</summary>
    public const float MirrorPositionTolerance = 0.05f;

    public bool mirrorMode;

    private readonly List<Collider> mirrorObstacles = new();

    public void ToggleMirrorMode() => mirrorMode = !mirrorMode;

    /// <summary>The body-local x of the centre plane, or null while the car has no part.</summary>
    public float? MirrorPlaneX()
    {
        if (!HasCar) return null;
        var body = car.carBody!;
        for (int i = 0; i < body.ChildCount; i++)
        {
            var child = body.GetChild(i);
            if (!child.Owner.IsDestroyPending) return child.LocalPosition.X;
        }
        return null;
    }

    /// <summary>
    /// After the part from <paramref name="template"/> went onto the car at this pose: its mirror image,
    /// placed as the place button would, if the other side has the free snap point for it.
    /// </summary>
    private void PlaceMirrorImage(SceneObject template, Vector3 worldPosition, Quaternion worldRotation)
    {
        var plane = MirrorPlaneX();
        if (plane == null || !template.Exists()) return;
        var body = car.carBody!;
        var local = body.InverseTransformPoint(worldPosition);
        if (MathF.Abs(local.X - plane.Value) < MirrorPlaneTolerance) return;
        var item = template.GetComponent<Item>();
        var inventory = InventoryManager.Instance();
        if (item == null || inventory == null || (inventory.FindItem(item.ItemData.ItemId)?.Count ?? 0) < 1) return;

        // Reflecting across the plane x = c turns a rotation q into (x, -y, -z, w); a part that only
        // attaches on one side is turned round by the snap itself, as when the player drags it there.
        var localRotation = Quaternion.Inverse(body.Rotation) * worldRotation;
        var mirroredRotation = body.Rotation * new Quaternion(localRotation.X, -localRotation.Y, -localRotation.Z, localRotation.W);
        var mirroredPosition = body.TransformPoint(new Vector3(2f * plane.Value - local.X, local.Y, local.Z));

        selectedPart = template;
        InitDraggable();
        draggingAnchor = Vector3.Zero;
        // A part that attaches on one side only (a wheel) faces the car again once turned round about
        // the car's up axis, so its outer side faces outwards here too.
        if (!FitsAt(mirroredPosition, mirroredRotation) && !FitsAt(mirroredPosition, PortableMath.AxisAngle(body.Up, MathF.PI) * mirroredRotation))
        {
            StopDragging();
            return;
        }
        var dragged = draggedObject!.Node;
        var part = ObjectCopier.Copy(template, dragged.Position, dragged.Rotation);
        CarBuildUtils.AddPartToCar(part, car);
        StopDragging();
        inventory.RemoveItem(part);
    }

    private bool FitsAt(Vector3 position, Quaternion rotation)
    {
        draggedObject!.Node.Rotation = rotation;
        SnapDraggable(position, putOnGround: false);
        return snapPoint.Exists() && draggableSnapPoint.Exists()
            && Vector3.Distance(draggedObject.Node.Position, position) < MirrorPositionTolerance
            && IsInBuildPlatform() && !MirrorImageOverlaps();
    }

    /// <summary>The dragged copy's overlap test, at once rather than after the next physics step: against every part of the car and the platform.</summary>
    private bool MirrorImageOverlaps()
    {
        var checker = draggedObject!.GetComponent<DraggableCollisionChecker>();
        if (checker == null) return false;
        mirrorObstacles.Clear();
        car.carBody!.Owner.GetComponentsInChildren(mirrorObstacles);
        if (buildPlatform.Exists()) buildPlatform!.GetComponentsInChildren(mirrorObstacles);
        checker.collidesWith.Clear();
        checker.collidesWith.AddRange(mirrorObstacles);
        return checker.checkIntersectsWithAny();
    }
}
