/*
 * Names nine text positions and turns each one's number into horizontal and vertical factors.
 */
namespace Boltwork.Platform.UI;

public enum TextAlignment
{
    /// <summary>
    /// Keep rows of three in order: MiddleRight is 5, giving 1 and 0.5.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

internal static class TextAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAlignment a) => (int)a / 3 * 0.5f;
}
