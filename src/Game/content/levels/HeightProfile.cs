namespace Boltwork.Game.Content;

/// <summary>
/// A road's height along its length from a few (distance, height) points: a smooth curve through
/// them that never rises above or dips below its neighbours (monotone cubic), so a climb has no
/// bump at a point in the middle and a crest no overshoot; level before the first point and after
/// the last.
/// </summary>
internal sealed class HeightProfile
{
    private readonly float[] at;
    private readonly float[] height;
    private readonly float[] slope;

    public HeightProfile(IReadOnlyList<(float Distance, float Height)> points)
    {
        at = points.Select(p => p.Distance).ToArray();
        height = points.Select(p => p.Height).ToArray();
        slope = Slopes(at, height);
    }

    public static readonly HeightProfile Level = new(Array.Empty<(float, float)>());

    public bool IsLevel => height.All(h => h == 0f);

    public float this[float distance]
    {
        get
        {
            int n = at.Length;
            if (n == 0) return 0f;
            if (distance <= at[0]) return height[0];
            if (distance >= at[n - 1]) return height[n - 1];
            int i = Array.BinarySearch(at, distance);
            if (i >= 0) return height[i];
            i = ~i - 1;
            float span = at[i + 1] - at[i];
            float t = (distance - at[i]) / span;
            float t2 = t * t, t3 = t2 * t;
            return (2 * t3 - 3 * t2 + 1) * height[i] + (t3 - 2 * t2 + t) * span * slope[i]
                + (-2 * t3 + 3 * t2) * height[i + 1] + (t3 - t2) * span * slope[i + 1];
        }
    }

    /// <summary>Fritsch–Carlson tangents: the usual cubic's, cut back wherever they would overshoot.</summary>
    private static float[] Slopes(float[] x, float[] y)
    {
        int n = x.Length;
        var m = new float[n];
        if (n < 2) return m;
        var d = new float[n - 1];
        for (int i = 0; i < n - 1; i++) d[i] = (y[i + 1] - y[i]) / (x[i + 1] - x[i]);
        // The ends are level: a road leaves a flat stretch and arrives on one without a kink.
        for (int i = 1; i < n - 1; i++) m[i] = d[i - 1] * d[i] <= 0f ? 0f : (d[i - 1] + d[i]) * 0.5f;
        for (int i = 0; i < n - 1; i++)
        {
            if (d[i] == 0f) { m[i] = 0f; m[i + 1] = 0f; continue; }
            float a = m[i] / d[i], b = m[i + 1] / d[i];
            float s = a * a + b * b;
            if (s > 9f)
            {
                float k = 3f / MathF.Sqrt(s);
                m[i] = k * a * d[i];
                m[i + 1] = k * b * d[i];
            }
        }
        return m;
    }
}
