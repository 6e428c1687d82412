/*
 * Cubic easing over clamped progress: at 0.5, OutCubic gives 0.875 and InCubic 0.125.
 */
namespace Boltwork.Platform.UI;

/// <summary>Easing for UI animations (0..1 in, 0..1 out).</summary>
public static class Ease
{
    public static float OutCubic(float t)
    {
        // A drawer's last step can pass 1; clamping prevents overshoot.
        t = Math.Clamp(t, 0, 1);
        float u = 1 - t;
        return 1 - u * u * u;
    }

    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * t;
    }
}
