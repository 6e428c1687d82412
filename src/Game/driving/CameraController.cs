namespace Boltwork.Game.Driving;

/// <summary>The level's orbit camera: follows the car's centre, orbits and zooms in build mode, looks along the travel direction while driving.</summary>
public sealed partial class CameraController : Component
{
    public Node? target;
    public bool driveMode;
    public float desiredDistance;
    public Quaternion desiredRotation = Quaternion.Identity;
    /// <summary>Horizontal orbit rate, degrees per pixel per world unit of distance.</summary>
    public float xSpeed = 0.01f;
    public float ySpeed = 0.03f;
    /// <summary>Pitch limits, degrees.</summary>
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;
    /// <summary>Zoom limits, world units.</summary>
    public float distanceMin = 5f;
    public float distanceMax = 40f;
    /// <summary>Pointer position when the drag began, pixels.</summary>
    public Vector2 startDragPosition;
    public bool dragging;
    /// <summary>Yaw and pitch of the camera when the drag began, degrees.</summary>
    public float x;
    public float y;
    private bool _allowControls;
    public SpeedTracker? speedTracker;
    /// <summary>Driving: seconds in which the desired rotation closes about two thirds of its way to the travel direction, at speed.</summary>
    public float travelFollowSeconds = 0.1f;
    /// <summary>Driving: the share of its gap the camera's turn closes in a second is 1 − e^−rate.</summary>
    public float driveTurnRate = 10f;
    /// <summary>Speed (world units a second) from which the travel direction is followed at the full pace.</summary>
    public float steadyTravelSpeed = 4f;
    /// <summary>Driving: after the player lets go of an orbit, seconds the camera stays where it was turned before it eases back behind the car.</summary>
    public float orbitHoldSeconds = 1.2f;
    /// <summary>Driving: seconds in which the easing back after an orbit closes about two thirds of its way.</summary>
    public float orbitReturnSeconds = 0.5f;
    /// <summary>After a recovery or a restart: seconds in which the camera is back behind the car.</summary>
    public float snapSeconds = 0.3f;

    /// <summary>Time since the player let go of an orbit while driving; past the hold and the return, the camera follows the car again.</summary>
    private float sinceOrbit = float.MaxValue;
    private float snapLeft;

    /// <summary>The player may orbit and zoom; withdrawing it also ends a drag in progress.</summary>
    public bool AllowControls
    {
        get => _allowControls;
        set
        {
            _allowControls = value;
            if (!value) StopDragging();
        }
    }

    private void StopDragging() => dragging = false;

    protected override void OnCreate()
    {
        if (target.Exists()) speedTracker = target!.Owner.GetComponent<SpeedTracker>();
    }

    protected override void OnStart()
    {
        desiredRotation = Node.Rotation;
        if (target.Exists()) desiredDistance = Vector3.Distance(ObjectUtils.CalculateCentre(target!), Node.Position);
        freeDistance = desiredDistance;
    }

    /// <summary>Wraps once past ±360 and clamps to [min, max], degrees.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    // After the frame updates, so a press that the build-mode controller allows in this frame already counts.
    protected override void OnAfterFrame()
    {
        TakeOffFraming();
        if (!target.Exists()) return;
        // A moving car is drawn between physics steps: the camera follows it as drawn, so both move on every frame.
        var centre = ObjectUtils.CalculateCentre(target!);
        if (PhysicsWorld.Current is { } physics) centre = physics.DrawnPoint(target!, centre);
        float d = Vector3.Distance(centre, Node.Position);

        if (AllowControls)
        {
            d = Pinch(d);
            if (WorldPointer.Pressed)
            {
                var angles = Node.EulerAngles;
                x = angles.Y;
                y = angles.X;
                startDragPosition = Input.PointerPosition;
                dragging = true;
            }
            if (dragging) Orbit(d);
        }
        d = WheelZoom(d);

        if (Input.PointerReleased)
        {
            if (dragging && driveMode) sinceOrbit = 0f;
            dragging = false;
        }
        else if (sinceOrbit < float.MaxValue) sinceOrbit += GameTime.DeltaTime;

        if (driveMode && !dragging) LookAlongTravel();

        AdjustPosition(centre);
        PutOnFraming();
    }

    private void Orbit(float d)
    {
        var pointer = Input.PointerPosition;
        float dx = pointer.X - startDragPosition.X;
        // Screen pixels grow downwards; the orbit counts upward movement as positive so that moving
        // the pointer up lowers the pitch.
        float dy = startDragPosition.Y - pointer.Y;
        float pitch = ClampAngle(y + dy * ySpeed * -3f, yMinLimit, yMaxLimit);
        float yaw = x + d * dx * xSpeed;
        desiredRotation = Euler.FromEuler(pitch, yaw, 0f);
    }

    // The travel direction is read from the tracker's quick average and eased in here, frame by
    // frame: its slow average trails a bend by seconds, and the camera would still look along the
    // old road well after the car had turned.
    private void LookAlongTravel()
    {
        if (!speedTracker.Exists()) return;
        // A moment after an orbit the player's view stays; then it eases back behind the car.
        if (sinceOrbit < orbitHoldSeconds) return;
        bool returning = sinceOrbit < orbitHoldSeconds + orbitReturnSeconds * 3f;
        var v = speedTracker!.velocity;
        // Counted along the ground: a car settling on its wheels or dropping straight down has no
        // direction of travel to look along.
        float across = new Vector2(v.X, v.Z).Length();
        if (across <= 0.4f)
        {
            // A car standing still has no travel to look along, but the player who looked round
            // while it stood still still gets the view behind it back.
            if (returning) EaseBehindHeading();
            return;
        }
        var w = new Vector3(v.X, MathF.Min(0f, v.Y) * 0.5f, v.Z);
        var n = Vector3.Normalize(w);
        // Reversing (travel well over a right angle from the heading), the camera stays behind the car
        // instead of swinging round to look where it backs; a car sliding sideways is still followed.
        var heading = target!.Forward with { Y = 0f };
        if (heading.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(n with { Y = 0f }), Vector3.Normalize(heading)) < -0.3f)
            n = Vector3.Normalize(heading) with { Y = n.Y };
        float lift = MathF.Max(0.7f - 0.02f * w.Length(), 0.35f);
        var along = Euler.LookRotation(n - new Vector3(0f, lift, 0f), Axis.Up);
        // Slow, the direction of a few centimetres' travel is unsteady: follow it more gently.
        float share = Math.Clamp(across / steadyTravelSpeed, 0f, 1f);
        float k = 1f - MathF.Exp(-GameTime.DeltaTime * share / (returning ? orbitReturnSeconds : travelFollowSeconds));
        desiredRotation = Quaternion.Normalize(Quaternion.Slerp(desiredRotation, along, k));
    }

    private void EaseBehindHeading()
    {
        var heading = target!.Forward with { Y = 0f };
        if (heading.LengthSquared() < 1e-4f) return;
        var behind = Euler.LookRotation(Vector3.Normalize(heading) - new Vector3(0f, 0.7f, 0f), Axis.Up);
        float k = 1f - MathF.Exp(-GameTime.DeltaTime / orbitReturnSeconds);
        desiredRotation = Quaternion.Normalize(Quaternion.Slerp(desiredRotation, behind, k));
    }

    /// <summary>
    /// Puts the camera back behind a car heading along <paramref name="forward"/> within
    /// <see cref="snapSeconds"/>: after a recovery, a restart or a return to a checkpoint, when the
    /// car's travel says nothing about where to look.
    /// </summary>
    public void SnapBehind(Vector3 forward)
    {
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        desiredRotation = Euler.LookRotation(Vector3.Normalize(forward) - new Vector3(0f, 0.7f, 0f), Axis.Up);
        snapLeft = snapSeconds;
        sinceOrbit = float.MaxValue;
        dragging = false;
    }

    private void AdjustPosition(Vector3 centre)
    {
        float dt = GameTime.DeltaTime;
        float current = Vector3.Distance(centre, Node.Position);
        float dist = current + (desiredDistance - current) * Math.Clamp(dt * 7f, 0f, 1f);
        // Driving, the turn closes faster (and the same at any frame rate), so that together with the
        // eased travel direction the camera is behind the car soon after a bend, smoothly and without
        // swinging past; two easings in a row keep the turn's rate itself free of jumps.
        float turn = driveMode ? 1f - MathF.Exp(-dt * driveTurnRate) : Math.Clamp(dt * 3f, 0f, 1f);
        // A snap closes the turn in a fraction of a second: most of its gap goes each frame.
        if (snapLeft > 0f)
        {
            snapLeft -= dt;
            turn = 1f - MathF.Exp(-dt * 5f / MathF.Max(snapSeconds, 0.05f) * 3f);
        }
        var r = Quaternion.Normalize(Quaternion.Lerp(BaseRotation(), desiredRotation, turn));
        baseRotation = r;
        freeDistance += (desiredDistance - freeDistance) * Math.Clamp(dt * 7f, 0f, 1f);
        if (blockers != null) r = KeepClear(centre, r, ref dist);
        pulledIn = dist > 0.01f ? MathF.Max(freeDistance / dist, 1f) : 1f;
        var position = centre + Vector3.Transform(new Vector3(0f, 0f, -dist), r);
        // Settled in the build view, the easing's rounding still moves the pose by a float's last bits
        // from frame to frame (frames are never quite the same length), and the window would draw the
        // unchanged view again every frame: a move too small to see is not made.
        if (!driveMode && Vector3.DistanceSquared(position, Node.Position) < UnseenMove * UnseenMove
            && Vector3.DistanceSquared(centre, lookedAt) < UnseenMove * UnseenMove) return;
        Node.Position = position;
        Node.LookAt(centre, Axis.Up);
        lookedAt = centre;
    }

    /// <summary>Metres the build view's camera must move before it moves at all (far below a pixel).</summary>
    private const float UnseenMove = 1e-5f;

    private Vector3 lookedAt = new(float.NaN);
}
