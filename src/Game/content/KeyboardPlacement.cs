using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Building without a pointer. While a part is in hand (and the pointer is not dragging it) the arrow
/// keys, the gamepad's cross or its stick move it one block at a time over the platform, in the
/// directions the camera sees (up is away from the camera), resting on whatever lies under it as a
/// drag would, so it snaps to the car's nearest free joint; the floating menu shows beside it. A part
/// taken from the parts menu with the keys starts beside the car (or in the middle of an empty
/// platform). On the gamepad A places it and X, Y and RB turn it; Enter, X, Y, Z and Escape are
/// the keyboard's shortcuts as ever. Meanwhile the UI's focus leaves those keys alone.
/// </summary>
internal sealed class KeyboardPlacement : Component
{
    public CarBuilder? builder;

    /// <summary>How far one step moves the part, in world units (a block).</summary>
    public const float Step = 1f;

    private readonly NavigationKeys keys = new();
    private SceneObject? following;
    private Vector3 cursor;
    private bool holding;

    private UiFocus Focus => UiSystem.For(Engine).Focus;

    protected override void OnFrame()
    {
        var b = builder;
        var action = keys.Read(Engine.Input, GameTime.UnscaledDeltaTime);
        bool inHand = b != null && b.isBuilding && b.draggedObject.Exists() && !b.isDragging && Popups.Visible.Count == 0;
        SetHolding(inHand);
        if (!inHand)
        {
            following = null;
            return;
        }
        if (!ReferenceEquals(following, b!.draggedObject))
        {
            following = b.draggedObject;
            cursor = StartingPoint(b);
            // Taken with the keys: it goes where the keys can work it; a pointer's part stays where it was put.
            if (Focus.AtTheKeys) b.MoveDraggedTo(GroundPoint(b, cursor));
        }
        var pad = Input.Gamepad;
        if (pad.WasPressed(GamepadButton.South)) { b.TryPlaceDragged(); return; }
        bool turnable = b.draggedObject!.GetComponent<Item>() is { allowManualRotation: true };
        if (turnable && pad.WasPressed(GamepadButton.West)) b.RotateX();
        else if (turnable && pad.WasPressed(GamepadButton.North)) b.RotateY();
        else if (turnable && pad.WasPressed(GamepadButton.RightBumper)) b.RotateZ();
        var step = Direction(action);
        if (step == Vector3.Zero) return;
        cursor = Clamp(b, cursor + step * Step);
        b.MoveDraggedTo(GroundPoint(b, cursor));
    }

    private void SetHolding(bool hold)
    {
        if (hold == holding) return;
        holding = hold;
        if (hold) Focus.Hold(this);
        else Focus.Release(this);
    }

    protected override void OnDisable() => SetHolding(false);

    /// <summary>Beside the car's right side, half way along it; the middle of the platform while the car is empty.</summary>
    private static Vector3 StartingPoint(CarBuilder b)
    {
        var body = b.car.carBody;
        if (body.Exists() && body!.ChildCount > 0)
        {
            var bounds = ObjectUtils.GetBoundsWithChildren(body.Owner);
            return Clamp(b, new Vector3(bounds.Max.X + 0.5f, b.buildHeight, bounds.Center.Z));
        }
        var area = b.BuildArea;
        return area is { } a ? new Vector3(a.Center.X, b.buildHeight, a.Center.Z) : b.draggedObject!.Node.Position;
    }

    /// <summary>A world axis of the ground: the one nearest to the arrow's direction as the camera sees it.</summary>
    private Vector3 Direction(NavigationAction action)
    {
        if (action is not (NavigationAction.Up or NavigationAction.Down or NavigationAction.Left or NavigationAction.Right)) return Vector3.Zero;
        var camera = builder!.camera;
        var forward = camera.Exists() ? camera.Node.Forward : Axis.Forward;
        var ahead = new Vector3(forward.X, 0, forward.Z);
        ahead = ahead.LengthSquared() < 1e-6f ? Axis.Forward : Vector3.Normalize(ahead);
        ahead = MathF.Abs(ahead.X) > MathF.Abs(ahead.Z) ? new Vector3(MathF.Sign(ahead.X), 0, 0) : new Vector3(0, 0, MathF.Sign(ahead.Z));
        // Right of the camera, on the ground: ahead turned a quarter clockwise seen from above.
        var right = new Vector3(ahead.Z, 0, -ahead.X);
        return action switch
        {
            NavigationAction.Up => ahead,
            NavigationAction.Down => -ahead,
            NavigationAction.Right => right,
            _ => -right,
        };
    }

    private static Vector3 Clamp(CarBuilder b, Vector3 point)
    {
        if (b.BuildArea is not { } area) return point;
        const float inset = 0.5f;
        return new Vector3(
            Math.Clamp(point.X, area.Min.X + inset, area.Max.X - inset),
            point.Y,
            Math.Clamp(point.Z, area.Min.Z + inset, area.Max.Z - inset));
    }

    /// <summary>The top of whatever lies under the point (the car's top, or the platform), as the pointer's ray would find it.</summary>
    private static Vector3 GroundPoint(CarBuilder b, Vector3 point)
    {
        var from = new Vector3(point.X, b.buildHeight + 40f, point.Z);
        int mask = ~(1 << LayerConstants.DRAGGABLE_LAYER);
        return Physics.RayCast(from, -Axis.Up, out var hit, 80f, mask, hitTriggers: false) && hit.Point.Y >= b.buildHeight - 0.01f
            ? hit.Point
            : new Vector3(point.X, b.buildHeight, point.Z);
    }
}
