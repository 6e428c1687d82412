namespace Boltwork.Game.Building;

// The part in hand moved by the keyboard or a gamepad instead of the pointer: the same snapping and
// checks as a drag, through one entry.
public sealed partial class CarBuilder
{
    /// <summary>
    /// Moves the part in hand as a drag that let go with the pointer over <paramref name="desired"/>
    /// would: it snaps to the car's nearest free joint, turns green or red, and the floating menu shows
    /// beside it with the buttons that apply. Nothing happens without a part in hand.
    /// </summary>
    public void MoveDraggedTo(Vector3 desired)
    {
        if (!draggedObject.Exists()) return;
        isDragging = false;
        draggingAnchor = Vector3.Zero;
        SnapDraggable(desired, putOnGround: true);
        draggableIsInBuildPlatform = IsInBuildPlatform();
        UpdateDraggableColor();
        if (buildMenuPanel.Exists() && buildMenuPanel!.ActiveSelf) UpdateBuildMenu();
        else ShowBuildMenu(draggedObject);
    }
}
