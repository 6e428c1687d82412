using Boltwork.Game.Flow;

namespace Boltwork.Game.Building;

// The dragged copy: making it, turning pointer positions into desired positions over the build
// platform, the placement tests, its colours, pausing and placing.
public sealed partial class CarBuilder
{
    public static readonly Color4 AllowedOutline = new(0f, 1f, 0f, 1f);
    public static readonly Color4 AllowedFill = new(0f, 1f, 0f, 0.1f);
    public static readonly Color4 BlockedOutline = new(1f, 0f, 0f, 1f);
    public static readonly Color4 BlockedFill = new(1f, 0f, 0f, 0.1f);

    public const string DraggableName = "draggable";
    public const string FillColorProperty = "_PublicColor";

    /// <summary>How far inside the platform's box the desired point slides when the pointer is beyond the build area.</summary>
    private const float EdgeInset = 0.1f;

    /// <summary>Seconds the car body takes to settle onto the platform after a change.</summary>
    private const float SettleSeconds = 0.5f;

    private static int DraggableMask => 1 << LayerConstants.DRAGGABLE_LAYER;

    /// <summary>The glide of the car body under way, if any, with its goal.</summary>
    [NotCopied] private (Routine Routine, Node Body, Vector3 Target)? settle;

    private readonly List<HingeJoint> hingeScratch = new();
    private readonly List<RigidBody> dragBodyScratch = new();
    private readonly List<Collider> colliderScratch = new();

    /// <summary>Starts moving the dragged copy with the pointer, holding it by the given offset.</summary>
    public void StartDragging(Vector3 draggingAnchor)
    {
        this.draggingAnchor = draggingAnchor;
        HideBuildMenu();
        isDragging = true;
        PositionDraggable(Input.PointerPosition);
    }

    /// <summary>Places a fresh copy of the part where the dragged copy stands; the buttons that call this show only when it may.</summary>
    public void PutDraggedObject()
    {
        StepStarting?.Invoke();
        HideBuildMenu();
        var dragged = draggedObject!.Node;
        var template = selectedPart!;
        // Joining parts already on the car is a connection; the first part is only put down.
        bool joins = car.carBody.Exists() && car.carBody!.ChildCount > 0;
        var part = car.Parts.PutOnCar(template, dragged.Position, dragged.Rotation);
        StopDragging();
        PartPlaced?.Invoke(part, template);
        AdjustHeightToGround();
        SoundCues.Play(joins ? SoundCue.Connect : SoundCue.Place);
        SnapFlash.Over(part);
        GameEvents.InvokePlaceCarPart();
    }

    /// <summary>Enter's place and connect: the dragged part goes onto the car when a shown button would allow it.</summary>
    public bool TryPlaceDragged()
    {
        if (!draggedObject.Exists()) return false;
        draggableIsInBuildPlatform = IsInBuildPlatform();
        if (!CanPut() && !CanConnect()) return false;
        PutDraggedObject();
        return true;
    }

    /// <param name="atScreenCentre">False for a copy its caller puts in place itself (a part handed back by undo or picked up).</param>
    private void InitDraggable(bool atScreenCentre = true)
    {
        draggableIntersectsWithAny = false;
        UpdateBuildMenu();
        var copy = ObjectCopier.Copy(selectedPart!);
        draggedObject = copy;

        var outline = RetrieveOutline(copy);
        SetOutline(outline, AllowedOutline, AllowedFill);
        outline.Enabled = true;

        var checker = copy.AddComponent(new DraggableCollisionChecker { ground = buildPlatform?.Node });
        checker.OnIntersectStateChanged += OnIntersectStateChanged;

        copy.Name = DraggableName;
        ObjectUtils.SetLayerRecursively(copy, LayerConstants.DRAGGABLE_LAYER);

        hingeScratch.Clear();
        copy.GetComponentsInChildren(hingeScratch);
        foreach (var hinge in hingeScratch) hinge.Destroy();
        dragBodyScratch.Clear();
        copy.GetComponentsInChildren(dragBodyScratch);
        foreach (var body in dragBodyScratch) body.IsKinematic = true;
        colliderScratch.Clear();
        copy.GetComponentsInChildren(colliderScratch);
        foreach (var collider in colliderScratch) collider.IsTrigger = true;

        var screen = Engine.Screen;
        if (atScreenCentre) PositionDraggable(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        draggableIsInBuildPlatform = IsInBuildPlatform();
        UpdateDraggableColor();
    }

    /// <summary>
    /// The anchor is the offset from the point the pointer gives the drag (its ray past the copy, as
    /// every move of the drag takes it) to the copy, so the copy stays under the pointer where it
    /// was grabbed. Taken from the hit on the copy itself, the first move would throw the copy as
    /// far as the ground behind it lies beyond that hit.
    /// </summary>
    private void StartDragging(RayHit hit)
    {
        lastMousePos = PointerPosition3;
        var grab = DesiredPosition(Input.PointerPosition, out var desired, out _) ? desired : hit.Point;
        StartDragging(draggedObject!.Node.Position - grab);
    }

    /// <summary>
    /// Over the build area the copy follows the touched point and rests on the platform; beyond it the
    /// desired point slides along the area's inner edge at the height where the ray crosses it.
    /// </summary>
    private void PositionDraggable(Vector2 screenPosition)
    {
        if (DesiredPosition(screenPosition, out var desired, out bool overArea)) SnapDraggable(desired, putOnGround: overArea);
    }

    /// <summary>The desired position the pointer at this screen point gives; false when its ray, past the copy, hits nothing.</summary>
    private bool DesiredPosition(Vector2 screenPosition, out Vector3 desired, out bool overArea)
    {
        var ray = camera.ScreenPointToRay(screenPosition);
        desired = default;
        overArea = false;
        if (!Physics.RayCast(ray, out var hit, float.PositiveInfinity, ~DraggableMask)) return false;
        overArea = IsInBuildPlatform(hit.Point);
        desired = overArea ? hit.Point : DesiredPointBeyondArea(ray, hit);
        return true;
    }

    private Vector3 DesiredPointBeyondArea(Ray ray, RayHit hit)
    {
        var area = PlatformRenderer!.Bounds;
        var min = area.Min;
        var max = area.Max;
        Span<(int Axis, float Value)> edges =
        [
            (2, max.Z - EdgeInset),
            (2, min.Z + EdgeInset),
            (0, max.X - EdgeInset),
            (0, min.X + EdgeInset),
        ];
        float best = float.MaxValue;
        Vector3? chosen = null;
        foreach (var (axis, value) in edges)
        {
            if (!CrossesPlane(ray, axis, value, out var point)) continue;
            float distance = Vector3.Distance(point, hit.Point);
            if (distance < best && IsInBuildPlatform(point))
            {
                best = distance;
                chosen = point;
            }
        }
        if (chosen.HasValue) return chosen.Value;
        float platformDistance = Vector3.Distance(buildPlatform!.Node.Position, camera.Node.Position);
        return hit.Distance > platformDistance ? ray.GetPoint(platformDistance) : hit.Point;
    }

    /// <summary>Where the ray meets the vertical plane "axis = value", if it does ahead of its origin.</summary>
    private static bool CrossesPlane(Ray ray, int axis, float value, out Vector3 point)
    {
        float origin = axis == 0 ? ray.Origin.X : ray.Origin.Z;
        float direction = axis == 0 ? ray.Direction.X : ray.Direction.Z;
        point = default;
        if (MathF.Abs(direction) < float.Epsilon) return false;
        float distance = (value - origin) / direction;
        if (distance <= 0f) return false;
        point = ray.GetPoint(distance);
        return true;
    }

    private bool IsPointingToDraggable(out RayHit hit)
    {
        hit = default;
        if (!draggedObject.Exists() || !camera.Exists()) return false;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.RayCast(ray, out hit, float.PositiveInfinity, DraggableMask)) return false;
        return ReferenceEquals(GetParentItem(hit.Collider.Owner), draggedObject);
    }

    /// <summary>The point lies in the build area seen from above, edges included.</summary>
    private bool IsInBuildPlatform(Vector3 point)
    {
        var area = PlatformRenderer!.Bounds;
        return point.X >= area.Min.X && point.X <= area.Max.X && point.Z >= area.Min.Z && point.Z <= area.Max.Z;
    }

    /// <summary>
    /// The dragged copy lies wholly inside the build area seen from above: the box around all of its
    /// shown pieces, not its first piece's alone, so a piece reaching past the first (a booster's
    /// nozzle, behind it) cannot hang over the edge.
    /// </summary>
    private bool IsInBuildPlatform()
    {
        if (!draggedObject.Exists()) return false;
        var platform = PlatformRenderer;
        if (draggedObject!.GetComponentInChildren<Renderer>() == null || platform == null) return false;
        var box = ObjectUtils.GetBoundsWithChildren(draggedObject);
        var area = platform.Bounds;
        return box.Max.X <= area.Max.X && box.Min.X >= area.Min.X && box.Max.Z <= area.Max.Z && box.Min.Z >= area.Min.Z;
    }

    /// <summary>Why the dragged part may not go where it is (what its red outline means); null when it fits or nothing is dragged.</summary>
    public string? BlockedReason
    {
        get
        {
            if (!draggedObject.Exists() || CanPut() || CanConnect()) return null;
            if (draggableIntersectsWithAny) return "It overlaps another part";
            if (!draggableIsInBuildPlatform) return "It is off the build platform";
            if (!snapPoint.Exists() && car.carBody.Exists() && car.carBody!.ChildCount > 0) return "It must touch a free joint of your car";
            return "It does not fit here";
        }
    }

    /// <summary>Only the first part of a car is put down freely; every later part must connect.</summary>
    private bool CanPut() =>
        draggedObject.Exists() && !snapPoint.Exists() && !draggableIntersectsWithAny && draggableIsInBuildPlatform
        && car.carBody.Exists() && car.carBody!.ChildCount == 0;

    private bool CanConnect() =>
        draggedObject.Exists() && snapPoint.Exists() && draggableSnapPoint.Exists() && !draggableIntersectsWithAny && draggableIsInBuildPlatform;

    private void UpdateDraggableColor()
    {
        if (!draggedObject.Exists()) return;
        var outline = RetrieveOutline(draggedObject!);
        if (CanPut() || CanConnect()) SetOutline(outline, AllowedOutline, AllowedFill);
        else SetOutline(outline, BlockedOutline, BlockedFill);
    }

    private void OnIntersectStateChanged(bool intersectState)
    {
        draggableIntersectsWithAny = intersectState;
        UpdateBuildMenu();
        UpdateDraggableColor();
    }

    private void PauseDragging()
    {
        isDragging = false;
        draggingAnchor = Vector3.Zero;
        ShowBuildMenu(draggedObject);
    }

    private void StopDragging()
    {
        isDragging = false;
        selectedPart = null;
        if (draggedObject.Exists()) draggedObject!.Destroy();
        draggedObject = null;
        HideBuildMenu();
    }

    /// <summary>The car body glides so that the car's lowest rendered point comes to rest on the platform's top.</summary>
    internal void AdjustHeightToGround()
    {
        float lowest = ObjectUtils.CalculateLowestPoint(car.Node);
        if (float.IsNaN(lowest)) return;
        var body = car.carBody!;
        var target = body.Position + new Vector3(0f, buildHeight - lowest, 0f);
        // A car already resting there would glide nowhere, yet moving every part's body each frame
        // of the glide costs what the whole car costs: it is set where the glide would end (exactly,
        // as a drive recorded and replayed must find it), and a glide under way stops with it.
        if (MathF.Abs(buildHeight - lowest) < SettledEnough)
        {
            settle?.Routine.Stop();
            settle = null;
            if (body.Position != target) body.Position = target;
            return;
        }
        // A newer glide starts from where the older one has got to and ends at the newer height.
        settle?.Routine.Stop();
        settle = (StartRoutine(AnimationUtils.AnimatePosition(body, target, SettleSeconds)), body, target);
    }

    /// <summary>
    /// Puts the car body at the end of a glide still under way. Driving must begin with the car at
    /// rest in its frame: a glide left running would keep moving the body under the driven car for
    /// the rest of its half second, at the pace of the frames.
    /// </summary>
    public void FinishSettling()
    {
        if (settle is not { } glide) return;
        settle = null;
        if (!glide.Routine.IsRunning) return;
        glide.Routine.Stop();
        if (glide.Body.Exists()) glide.Body.Position = glide.Target;
    }

    /// <summary>Heights closer than this (world units) to the platform's top count as resting on it.</summary>
    private const float SettledEnough = 1e-5f;

    private static void SetOutline(Outline outline, Color4 color, Color4 fill)
    {
        outline.OutlineColor = color;
        outline.SetColor(FillColorProperty, fill);
    }
}
