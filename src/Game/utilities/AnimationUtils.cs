using Boltwork.Platform.UI;

namespace utils;

/// <summary>
/// Timed animations run as routines on the caller's object. The interpolation fraction is the elapsed
/// time in seconds (clamped to 1), not the elapsed share of the duration; the goal is set exactly at the end.
/// </summary>
public static class AnimationUtils
{
    public static IEnumerator<object?> AnimatePosition(Node transform, Vector3 newPosition, float time)
    {
        var start = transform.Position;
        float t = 0f;
        while (t < time)
        {
            t += GameTime.DeltaTime;
            transform.Position = Vector3.Lerp(start, newPosition, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        transform.Position = newPosition;
    }

    /// <summary>The scroll view's horizontal position (0 left end, 1 right end) by the same rule.</summary>
    public static IEnumerator<object?> AnimateScrollHorizontal(ScrollView scrollRect, float newHorizontalNormalizedPosition, float time)
    {
        float start = scrollRect.HorizontalNormalizedPosition;
        float t = 0f;
        while (t < time)
        {
            t += GameTime.DeltaTime;
            float fraction = Math.Clamp(t, 0f, 1f);
            scrollRect.HorizontalNormalizedPosition = start + (newHorizontalNormalizedPosition - start) * fraction;
            yield return null;
        }
        scrollRect.HorizontalNormalizedPosition = newHorizontalNormalizedPosition;
    }
}
