namespace Boltwork.Game.Building;

// Mirror mode: a part the player places on one side of the car's centre plane brings its mirror image
// to the matching free snap point on the other side, when it fits there as a placement by hand would
// and the inventory holds one more. The centre plane is the plane through the car's first part, across
// the car's width (the body's local x). The pair is one step.
public sealed partial class BuildSession
{
    /// <summary>Parts this close to the centre plane (in the car body's units) are on it and have no mirror image.</summary>
    public const float MirrorPlaneTolerance = 0.05f;

    /// <summary>How far the mirror image may be moved from the exact mirrored place onto its snap point.</summary>
    public const float MirrorPositionTolerance = 0.05f;

    public bool mirrorMode;

    public void ToggleMirrorMode() => mirrorMode = !mirrorMode;

    /// <summary>The body-local x of the centre plane, or null while the car has no part.</summary>
    public float? MirrorPlaneX()
    {
        if (!builder.car.Exists() || !builder.car.carBody.Exists()) return null;
        var body = builder.car.carBody!;
        for (int i = 0; i < body.ChildCount; i++)
        {
            var child = body.GetChild(i);
            if (!child.Owner.IsDestroyPending) return child.LocalPosition.X;
        }
        return null;
    }

    private void OnPartPlaced(SceneObject part, SceneObject template)
    {
        if (!mirrorMode || !Building) return;
        var image = PlaceMirrorImage(part, template);
        if (image != null) SnapFlash.Over(image);
    }

    /// <summary>The mirror image of the part just placed from <paramref name="template"/>, placed if the other side has the free snap point for it.</summary>
    private SceneObject? PlaceMirrorImage(SceneObject part, SceneObject template)
    {
        var item = template.GetComponent<Item>();
        if (item == null || supply!.InHand(item.ItemData.ItemId) < 1) return null;
        using var fit = new PartFit(builder, template);
        if (!FindMirrorImage(fit, part.Node.LocalPosition, part.Node.LocalRotation, null, out var position, out var rotation)) return null;
        return supply.PutOnCar(template, position, rotation);
    }

    /// <summary>
    /// Where the mirror image of a part at this pose on the body (body-local) would go: the mirrored
    /// pose, or the same turned round about the car's up axis for a part that attaches on one side only
    /// (a wheel faces the car again once turned round, so its outer side faces outwards here too),
    /// whichever fits first. None for a part on the centre plane, or without a car.
    /// </summary>
    private bool FindMirrorImage(PartFit fit, Vector3 local, Quaternion turn, SceneObject? alsoClearOf, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var plane = MirrorPlaneX();
        if (plane == null || MathF.Abs(local.X - plane.Value) < MirrorPlaneTolerance) return false;
        var body = Body;
        // Reflecting across the plane x = c turns a rotation q into (x, -y, -z, w).
        var mirroredRotation = body.Rotation * new Quaternion(turn.X, -turn.Y, -turn.Z, turn.W);
        var mirroredPosition = body.TransformPoint(new Vector3(2f * plane.Value - local.X, local.Y, local.Z));
        var turnedRound = PortableMath.AxisAngle(body.Up, MathF.PI) * mirroredRotation;
        foreach (var candidate in (ReadOnlySpan<Quaternion>)[mirroredRotation, turnedRound])
        {
            if (!fit.TryFit(mirroredPosition, candidate, MirrorPositionTolerance, alsoClearOf, out position)) continue;
            rotation = candidate;
            return true;
        }
        return false;
    }
}
