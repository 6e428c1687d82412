using Boltwork.Platform.UI;

namespace utils;

/// <summary>Questions that mix the UI layer with the 3D scene.</summary>
public static class UiUtils
{
    /// <summary>True while the pointer is over a UI element that catches the pointer.</summary>
    public static bool IsPointerOverUIObject() => UiSystem.IsPointerOverUi();

    /// <summary>
    /// The world position on the canvas that covers the screen position of a scene point, ready to be
    /// given to a UI element. The conversion's success is not looked at: off a canvas the local point is zero.
    /// </summary>
    public static Vector3 worldToUISpace(Canvas parentCanvas, Vector3 worldPos)
    {
        var camera = Camera.Main;
        var screen = camera != null ? camera.WorldToScreenPoint(worldPos) : worldPos;
        var rect = parentCanvas.Owner.GetComponent<UiRect>()!;
        UiRect.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), parentCanvas.Camera, out var local);
        return parentCanvas.LocalToWorld(new Vector3(local, 0f));
    }
}
