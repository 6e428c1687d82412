using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// The one lighting model of the renderer: a directional sun, an ambient term that blends from a
/// ground colour (faces pointing down) to a sky colour (faces pointing up), a vertical sky gradient
/// behind everything, and distance fog that fades into the sky's horizon colour.
/// </summary>
public sealed class SceneLighting
{
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    /// <summary>The direction the sunlight travels (world space, unit length).</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Axis.Up;
    }

    public Color4 SunColor = new(0.78f, 0.74f, 0.66f);
    public Color4 AmbientSky = new(0.50f, 0.55f, 0.64f);
    public Color4 AmbientGround = new(0.34f, 0.31f, 0.28f);

    public Color4 SkyZenith = new(0.33f, 0.55f, 0.86f);
    public Color4 SkyHorizon = new(0.80f, 0.87f, 0.93f);
    /// <summary>Below the horizon (seen where no ground is drawn).</summary>
    public Color4 SkyBelow = new(0.68f, 0.72f, 0.74f);

    /// <summary>Distance in world units from the camera where fog begins and where it hides everything.</summary>
    public float FogStart = 60f;
    public float FogEnd = 400f;

    /// <summary>The sky's colour seen along a direction <paramref name="elevation"/> radians above the horizon.</summary>
    public Color4 SkyAt(float elevation)
    {
        if (elevation >= 0)
        {
            float t = MathF.Pow(Math.Clamp(elevation / (MathF.PI / 2), 0f, 1f), 0.55f);
            return Color4.Lerp(SkyHorizon, SkyZenith, t);
        }
        float b = Math.Clamp(-elevation / 0.25f, 0f, 1f);
        return Color4.Lerp(SkyHorizon, SkyBelow, b);
    }
}
