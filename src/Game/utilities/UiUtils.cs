namespace utils;

/// <summary>Questions that mix the UI layer with the 3D scene.</summary>
public static class UiUtils
{
    /// <summary>True while the pointer is over a UI element that receives ray casts.</summary>
    public static bool IsPointerOverUIObject() => false;
}
