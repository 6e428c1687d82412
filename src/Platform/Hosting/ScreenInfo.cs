namespace Boltwork.Platform;

/// <summary>Static entry to the picture size of the running engine, in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}
