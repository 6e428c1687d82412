namespace Boltwork.Game.Building;

// Matching the dragged copy's snap points with the free snap points of the car. Nothing is kept
// between pointer moves: every move searches the live scene again, into reused lists.
public sealed partial class CarBuilder
{
    /// <summary>Distance from the desired position within which (strictly) a car snap point is reached in the first stage.</summary>
    public const float PointerReach = 1f;

    /// <summary>Squared distance within which (strictly) the two points of a pair are matched in the second stage.</summary>
    public const float DraggableReachSquared = 4f;

    private readonly List<SnapPoint> sceneSnapPoints = new();
    private readonly List<SnapPoint> draggableSnapPoints = new();
    private readonly List<SnapPoint> facingSnapPoints = new();
    private readonly List<SnapPoint> directionScratch = new();
    private Vector3[] draggableFacings = new Vector3[8];
    private Vector3[] draggablePositions = new Vector3[8];

    /// <summary>
    /// Puts the dragged copy at the desired position (plus the grab offset), looks for a pair of snap
    /// points and, with one, moves the copy so that the two points coincide; without one, rests it on
    /// the platform (always when <paramref name="putOnGround"/>, otherwise only if it would sink below).
    /// </summary>
    public void SnapDraggable(Vector3 desiredPosition, bool putOnGround)
    {
        if (!draggedObject.Exists()) return;
        var copy = draggedObject!.Node;
        copy.Position = desiredPosition + draggingAnchor;

        // Nothing but the copy moves during one snap, so the scene's points are gathered once for all stages.
        FindSceneSnapPoints(sceneSnapPoints);
        GatherDraggableSnapPoints();
        FindPositionToAnchor(desiredPosition, out snapPoint, out draggableSnapPoint);
        bool autorotate = draggedObject.GetComponent<Item>() is { autorotate: true };
        // The free point nearest the pointer wins when the copy can meet it turned half round:
        // left to the second stage, the unturned copy would pair with whatever faces it within
        // reach, which beside a block is the block's far side.
        if (autorotate && snapPoint.Exists() && !draggableSnapPoint.Exists())
        {
            copy.Rotate(Axis.Up, 180f, Space.Self);
            FindPositionToAnchor(desiredPosition, out var turnedSnapPoint, out var turnedPartner);
            if (turnedPartner.Exists()) (snapPoint, draggableSnapPoint) = (turnedSnapPoint, turnedPartner);
            else copy.Rotate(Axis.Up, -180f, Space.Self);
        }
        if (!snapPoint.Exists() || !draggableSnapPoint.Exists())
        {
            float gap = FindClosestPair(out snapPoint, out draggableSnapPoint);
            if (autorotate)
            {
                // Turned half round, the copy may meet a nearer point than it meets unturned (the
                // side of a block it is beside rather than the far side): the closer pair wins.
                copy.Rotate(Axis.Up, 180f, Space.Self);
                float turnedGap = FindClosestPair(out var turnedSnapPoint, out var turnedPartner);
                if (turnedSnapPoint.Exists() && turnedGap < gap) (snapPoint, draggableSnapPoint) = (turnedSnapPoint, turnedPartner);
                else copy.Rotate(Axis.Up, -180f, Space.Self);
            }
        }

        if (snapPoint.Exists() && draggableSnapPoint.Exists())
        {
            copy.Position = snapPoint!.Node.Position + (copy.Position - draggableSnapPoint!.Node.Position);
        }
        else
        {
            var renderer = draggedObject.GetComponentInChildren<Renderer>();
            if (renderer != null)
            {
                float bottom = renderer.Bounds.Min.Y;
                if (putOnGround || bottom < buildHeight) copy.Position += new Vector3(0f, buildHeight - bottom, 0f);
            }
        }
        UpdateDraggableColor();
    }

    /// <summary>First stage: the free car snap point nearest the desired position (within reach), and the copy's facing, compatible point nearest it.</summary>
    public void FindPositionToAnchorSnapPointsPair(Vector3 desiredPosition, out SceneObject? attachingSnapPoint, out SceneObject? draggableSnapPoint)
    {
        FindSceneSnapPoints(sceneSnapPoints);
        GatherDraggableSnapPoints();
        FindPositionToAnchor(desiredPosition, out attachingSnapPoint, out draggableSnapPoint);
    }

    /// <summary>Second stage: the facing, compatible pair of the copy's and the car's free points that lie closest, under the copy's reach.</summary>
    public void FindClosestSnapPointsPair(out SceneObject? attachingSnapPoint, out SceneObject? draggableSnapPoint)
    {
        FindSceneSnapPoints(sceneSnapPoints);
        GatherDraggableSnapPoints();
        _ = FindClosestPair(out attachingSnapPoint, out draggableSnapPoint);
    }

    private void FindPositionToAnchor(Vector3 desiredPosition, out SceneObject? attachingSnapPoint, out SceneObject? draggableSnapPoint)
    {
        SnapPoint? attaching = null;
        float bestDistance = PointerReach;
        // Points clearly beyond the reach are passed over on their squared distance alone.
        float outOfReach = PointerReach * PointerReach * 1.01f;
        foreach (var point in sceneSnapPoints)
        {
            float squared = Vector3.DistanceSquared(point.Node.Position, desiredPosition);
            if (squared > outOfReach) continue;
            float distance = MathF.Sqrt(squared);
            if (!(distance < bestDistance) || !point.IsFree || BelongsToDraggable(point)) continue;
            attaching = point;
            bestDistance = distance;
        }
        attachingSnapPoint = attaching?.Owner;
        draggableSnapPoint = null;
        if (attaching == null || !draggedObject.Exists()) return;

        var copyPosition = draggedObject!.Node.Position;
        var direction = attaching.FacingDirection;
        float best = float.MaxValue;
        foreach (var candidate in draggableSnapPoints)
        {
            if (!((candidate.FacingDirection + direction).Length() < TOLERANCE) || !CanSnapPointsConnect(attaching, candidate)) continue;
            float squared = (candidate.Node.Position - copyPosition + draggingAnchor).LengthSquared();
            if (squared < best)
            {
                draggableSnapPoint = candidate.Owner;
                best = squared;
            }
        }
    }

    /// <summary>The second stage; returns the pair's squared distance (<see cref="DraggableReachSquared"/> without a pair).</summary>
    private float FindClosestPair(out SceneObject? attachingSnapPoint, out SceneObject? draggableSnapPoint)
    {
        attachingSnapPoint = null;
        draggableSnapPoint = null;
        if (!draggedObject.Exists() || draggableSnapPoints.Count == 0) return DraggableReachSquared;

        // A pair lies closer than the reach only where the car point lies within the reach of the
        // copy's farthest point from its centre: every other car point is passed over at once.
        var copyPosition = draggedObject!.Node.Position;
        int count = draggableSnapPoints.Count;
        if (draggableFacings.Length < count)
        {
            draggableFacings = new Vector3[count];
            draggablePositions = new Vector3[count];
        }
        float spread = 0f;
        for (int i = 0; i < count; i++)
        {
            draggableFacings[i] = draggableSnapPoints[i].FacingDirection;
            draggablePositions[i] = draggableSnapPoints[i].Node.Position;
            spread = MathF.Max(spread, Vector3.Distance(draggablePositions[i], copyPosition));
        }
        float around = (MathF.Sqrt(DraggableReachSquared) + spread) * 1.001f + 1e-3f;
        float aroundSquared = around * around;

        float best = DraggableReachSquared;
        foreach (var target in sceneSnapPoints)
        {
            var targetPosition = target.Node.Position;
            if (Vector3.DistanceSquared(targetPosition, copyPosition) >= aroundSquared) continue;
            if (!target.IsFree || BelongsToDraggable(target)) continue;
            var direction = target.FacingDirection;
            for (int i = 0; i < count; i++)
            {
                var candidate = draggableSnapPoints[i];
                if (!((draggableFacings[i] + direction).Length() < TOLERANCE) || !CanSnapPointsConnect(candidate, target)) continue;
                float squared = Vector3.DistanceSquared(draggablePositions[i], targetPosition);
                if (squared < best)
                {
                    draggableSnapPoint = candidate.Owner;
                    attachingSnapPoint = target.Owner;
                    best = squared;
                }
            }
        }
        return best;
    }

    private void GatherDraggableSnapPoints()
    {
        draggableSnapPoints.Clear();
        if (draggedObject.Exists()) draggedObject!.GetComponentsInChildren(draggableSnapPoints);
    }

    /// <summary>
    /// The dragged copy's snap points whose facing is opposite to <paramref name="direction"/> within
    /// <see cref="TOLERANCE"/>. The list is reused by the next call.
    /// </summary>
    public List<SnapPoint> FindDraggableSnapPointsForDirection(Vector3 direction)
    {
        facingSnapPoints.Clear();
        if (!draggedObject.Exists()) return facingSnapPoints;
        directionScratch.Clear();
        draggedObject!.GetComponentsInChildren(directionScratch);
        foreach (var point in directionScratch)
            if ((point.FacingDirection + direction).Length() < TOLERANCE) facingSnapPoints.Add(point);
        return facingSnapPoints;
    }

    public bool CanSnapPointsConnect(SnapPoint snapPoint1, SnapPoint snapPoint2) => SnapPoint.AreCompatible(snapPoint1, snapPoint2);

    /// <summary>
    /// Every active snap point of the loaded scene, in the scene search's order (running scene, then
    /// the objects kept across loads), walked by index so a pointer move allocates nothing.
    /// </summary>
    private void FindSceneSnapPoints(List<SnapPoint> results)
    {
        results.Clear();
        var engine = Engine;
        AddFromRoots(engine.RunningScene.Roots, results);
        AddFromRoots(engine.Persistent.Roots, results);
    }

    private static void AddFromRoots(IReadOnlyList<SceneObject> roots, List<SnapPoint> results)
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results);
    }

    /// <summary>A snap point whose parent object is on the draggable layer belongs to the dragged copy.</summary>
    private static bool BelongsToDraggable(SnapPoint point)
    {
        var parent = point.Node.Parent;
        return parent != null && parent.Owner.Layer == LayerConstants.DRAGGABLE_LAYER;
    }
}
