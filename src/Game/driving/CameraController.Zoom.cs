namespace Boltwork.Game.Driving;

public sealed partial class CameraController
{
    /// <summary>Spread of the fingers, in pixels, that one notch of the mouse wheel stands for.</summary>
    public float wheelPinchPixels = 100f;

    /// <summary>Two fingers: spreading them brings the camera closer. Returns the distance to orbit with.</summary>
    private float Pinch(float d)
    {
        if (Input.TouchCount != 2) return d;
        dragging = false;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        if (a.Delta.LengthSquared() == 0f && b.Delta.LengthSquared() == 0f) return d;
        float before = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
        float now = Vector2.Distance(a.Position, b.Position);
        return Zoom(before - now);
    }

    // The desktop has no second finger: the wheel zooms as a pinch would, whenever it cannot be
    // part of another gesture (controls allowed, or no press held, e.g. while no part is dragged),
    // and only the wheel the UI did not take (scrolling the parts menu does not zoom).
    private float WheelZoom(float d)
    {
        float wheel = WorldPointer.Wheel;
        if (wheel == 0f || !(AllowControls || !Input.PointerDown)) return d;
        return Zoom(-wheel * wheelPinchPixels);
    }

    private float Zoom(float shrinkPixels)
    {
        desiredDistance = Math.Clamp(desiredDistance + shrinkPixels * 0.007f, distanceMin, distanceMax);
        return desiredDistance;
    }
}
