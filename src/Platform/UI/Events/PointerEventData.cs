using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>What a pointer event handler learns: positions in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The camera of the canvas the press landed on; null for a screen overlay.</summary>
    public Camera? PressEventCamera { get; set; }
    /// <summary>The camera of the canvas under the pointer now; null for a screen overlay.</summary>
    public Camera? EnterEventCamera { get; set; }
    /// <summary>The object that took the press (its press or click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object that takes the drag notifications.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The top-most element under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }
    /// <summary>The top-most element under the pointer when it went down.</summary>
    public SceneObject? PointerPressRaycast { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Drags begin only after the pointer moved this far; a handler of the potential drag may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; set; }
    /// <summary>Wheel notches this frame (positive: away from the player).</summary>
    public float ScrollDelta { get; set; }
}
