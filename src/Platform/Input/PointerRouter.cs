using System.Numerics;

namespace Boltwork.Platform;

/// <summary>Something drawn over the world that takes the pointer where it has an element (the UI).</summary>
public interface IPointerTaker
{
    /// <summary>Does a press or the wheel at this screen point (pixels, y down) belong to it?</summary>
    bool TakesPointerAt(Vector2 screenPoint);
}

/// <summary>
/// Decides once a frame, in one place, which of the pointer's input reaches the world (colliders,
/// camera orbit, zoom): the UI is asked first, and the world gets only what it did not take. A press
/// belongs to whoever took it at its start until its release (a drag that began on the on-screen
/// stick stays the stick's wherever it goes, and a camera drag stays the camera's over a button);
/// the wheel belongs to the UI while the pointer is over it.
/// </summary>
public sealed class PointerRouter
{
    private bool pressIsWorlds;

    /// <summary>The UI, once one is installed.</summary>
    public IPointerTaker? Ui { get; set; }

    /// <summary>A press of the primary pointer began this frame, and the UI did not take it.</summary>
    public bool WorldPressed { get; private set; }

    /// <summary>The primary pointer is held down in a press that the world has.</summary>
    public bool WorldDown { get; private set; }

    /// <summary>The world's press was let go this frame.</summary>
    public bool WorldReleased { get; private set; }

    /// <summary>Wheel notches this frame that the UI did not take.</summary>
    public float WorldWheel { get; private set; }

    internal void Route(InputState input)
    {
        bool overUi = Ui != null && Ui.TakesPointerAt(input.PointerPosition);
        if (input.PointerPressed) pressIsWorlds = !overUi;
        WorldPressed = input.PointerPressed && pressIsWorlds;
        WorldDown = input.PointerDown && pressIsWorlds;
        WorldReleased = input.PointerReleased && pressIsWorlds;
        WorldWheel = overUi ? 0f : input.Wheel;
        if (input.PointerReleased) pressIsWorlds = false;
    }
}

/// <summary>
/// Static entry to what of this frame's pointer input reaches the world, after the UI has taken
/// its share (see <see cref="PointerRouter"/>). The position is the pointer's, wherever it is.
/// </summary>
public static class WorldPointer
{
    private static PointerRouter Router => Engine.Current.Pointer;
    public static Vector2 Position => Engine.Current.Input.PointerPosition;
    public static bool Pressed => Router.WorldPressed;
    public static bool Down => Router.WorldDown;
    public static bool Released => Router.WorldReleased;
    public static float Wheel => Router.WorldWheel;
}
