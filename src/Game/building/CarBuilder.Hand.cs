namespace Boltwork.Game.Building;

// What a build session asks of build mode: the part in the player's hand as a pose, putting one back
// in hand, stopping whatever is under way before the car is changed from outside, and the build area.
public sealed partial class CarBuilder
{
    /// <summary>The template and world pose of the part in hand, or null while none is.</summary>
    internal (SceneObject Template, Vector3 Position, Quaternion Rotation)? PartInHand =>
        draggedObject.Exists() && selectedPart.Exists()
            ? (selectedPart!, draggedObject!.Node.Position, draggedObject.Node.Rotation)
            : null;

    /// <summary>The part in hand may be placed where it is (the place or connect button shows for it).</summary>
    internal bool WouldPlaceHeld => draggedObject.Exists() && (CanPut() || CanConnect());

    /// <summary>A copy of the template in the player's hand at this pose, snapped as a turn would snap it, with the menu beside it.</summary>
    internal void HoldPart(SceneObject template, Vector3 position, Quaternion rotation)
    {
        selectedPart = template;
        InitDraggable(atScreenCentre: false);
        draggingAnchor = Vector3.Zero;
        draggedObject!.Node.Rotation = rotation;
        SnapDraggable(position, putOnGround: false);
        draggableIsInBuildPlatform = IsInBuildPlatform();
        UpdateDraggableColor();
        PauseDragging();
    }

    /// <summary>Drops the part in hand, the selection and the camera's drag, and stops the car's settle glide.</summary>
    internal void StopForChange()
    {
        CancelBuildMenu();
        StopCameraDragging();
        // A settle glide still running would carry a rebuilt body off to the old height.
        StopAllRoutines();
    }

    /// <summary>The build platform's world box (seen from above it is the build area), or null without a platform.</summary>
    internal Bounds? BuildArea => PlatformRenderer?.Bounds;
}
