/*
 * Checks the shadow map from its fit to the final pixels. ShadowTests projects points with the
 * matrix from ShadowFit.For, then runs a RenderSystem on a RecordingBackend to see which meshes
 * are drawn as casters. ShadowWindowTests renders a real scene on the window thread and compares
 * the brightness of two ground points.
 */
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

public sealed class ShadowTests : IDisposable
{
    /// <summary>
    /// The direction in which the light travels, downwards; subtracting it from a point moves that
    /// point towards the sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a world point to map coordinates, where -1 to 1 on each axis is inside the map.
    /// </summary>
    private static Vector3 ToMap(in ShadowFit fit, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), fit.ViewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>The build view looks down at the platform; the drive view looks along the ground; a view of the sky sees little ground.</summary>
    [Theory]
    [InlineData(0f, 3.8f, -9.4f, 0f, 0.6f, 0f)]
    [InlineData(0f, 3f, -8f, 0f, 1f, 20f)]
    [InlineData(10f, 12f, 10f, 0f, 0f, 0f)]
    [InlineData(0f, 1.5f, 0f, 0f, 30f, 40f)]
    public void TheGroundTheCameraSeesNearbyLiesInsideTheMapAndFacesTheSunInOrder(float ex, float ey, float ez, float tx, float ty, float tz)
    {
        var camera = Camera(new Vector3(ex, ey, ez), new Vector3(tx, ty, tz));
        var fit = ShadowFit.For(camera, Sun, 2048);
        int seen = 0;
        // Casts 21 × 21 rays spread over the viewport, edges included.
        for (int i = 0; i <= 20; i++)
            for (int j = 0; j <= 20; j++)
            {
                var ray = camera.ScreenPointToRay(new Vector2(camera.ViewportSize.Width * i / 20f, camera.ViewportSize.Height * j / 20f));
                // Rays that rise or run almost level do not meet the ground in reach, and they
                // would make the division below blow up.
                if (ray.Direction.Y > -1e-3f) continue;
                // Solves for height zero: from Y = 3 with a direction Y of -0.5 the ray lands at t
                // = 6.
                float t = -ray.Origin.Y / ray.Direction.Y;
                // The map is only required to cover ground up to this distance.
                if (t > ShadowFit.MinDistance) continue;
                var p = ToMap(fit, ray.Origin + ray.Direction * t);
                Assert.InRange(p.X, -1f, 1f);
                Assert.InRange(p.Y, -1f, 1f);
                Assert.InRange(p.Z, -1f, 1f);
                seen++;
            }
        // Guards against a loop that skipped every ray; only a view aimed upwards, like the last
        // case, may see no ground.
        Assert.True(seen > 0 || ty > ey, "the test looked at some ground");
        // Nearer the sun means smaller depth: a point lifted towards the sun lies in front of it.
        var ground = camera.Node.Position with { Y = 0 };
        Assert.True(ToMap(fit, ground - Sun * 5f).Z < ToMap(fit, ground).Z);
    }

    [Fact]
    public void TheMapMovesInWholeTexelsSoShadowEdgesHoldStillAsTheCameraCreeps()
    {
        var camera = Camera(new Vector3(0, 3, -8), new Vector3(0, 1, 20));
        var before = ShadowFit.For(camera, Sun, 2048);
        camera.Node.Position += new Vector3(0.001f, 0, 0.001f);
        var after = ShadowFit.For(camera, Sun, 2048);
        float texel = (before.Max.X - before.Min.X) / 2048f;
        // The map's movement counted in texels. A fraction here would make shadow edges crawl as
        // the camera moves.
        float shift = (after.Min.X - before.Min.X) / texel;
        Assert.Equal(MathF.Round(shift), shift, 3);
    }

    [Fact]
    public void CastersAreTheSolidShadowCastingMeshesOnTheSunsSideOfTheMap()
    {
        var backend = new RecordingBackend();
        var render = RenderSystem.Install(host.Engine, backend);
        Camera(new Vector3(0, 3, -8), new Vector3(0, 0, 5));
        var inView = Mesh(new Vector3(0, 0.5f, 2));
        // Out of the camera's view but up towards the sun: its shadow falls into the view.
        var tower = Mesh(new Vector3(0, 20, 2) - Sun * 20f, size: new Vector3(2, 2, 2));
        var ground = Mesh(new Vector3(0, -0.5f, 0), size: new Vector3(200, 1, 200));
        // A ground this large lies under the whole view, so only the flag can keep it out of the
        // casters.
        ground.CastsShadows = false;
        Mesh(new Vector3(1, 0.5f, 2), color: new Color4(1, 1, 1, 0.5f));
        Mesh(new Vector3(400, 0.5f, 2));

        host.Frames();

        var casters = Assert.Single(backend.ShadowCasters);
        // Both sides are sorted by height because the order of casters is not part of the rule.
        Assert.Equal(new[] { inView.Node.Position, tower.Node.Position }.OrderBy(p => p.Y), casters.Select(m => m.Translation).OrderBy(p => p.Y));

        render.Shadows = ShadowQuality.Off;
        host.Frames();
        // The record must also have been cleared for this frame, or the casters of the first would
        // still be there.
        Assert.Empty(backend.ShadowCasters);
    }
}

/// <summary>Shadows as a window paints them; with the other window tests, one at a time.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowWindowTests
{
    [WindowFact]
    public void ARoofDarkensTheGroundBelowItUnderAHighSun() => WindowThread.Run(() =>
    {
        using var scene = new WindowScene();
        // The tiny Z part keeps the light from being exactly parallel to the vertical axis.
        scene.Render.Lighting.SunDirection = new Vector3(0, -1, 0.0001f);
        var camera = Camera(new Vector3(0, 10, -6), new Vector3(0, 0, 0));
        Mesh(new Vector3(0, -0.5f, 0), size: new Vector3(40, 1, 40)).CastsShadows = false;
        // A roof held high over the ground's centre: straight down, its shadow falls on the middle.
        Mesh(new Vector3(0, 3f, 0), size: new Vector3(3, 0.2f, 3));
        scene.Run();
        // Lies under the roof, which reaches 1.5 from the centre, yet stays visible: the camera's
        // line to it passes roof height at about Z = -2.5, in front of the edge. The open point at
        // X = -4 is well outside the shadow.
        var under = camera.WorldToScreenPoint(new Vector3(-1f, 0, -1f));
        var open = camera.WorldToScreenPoint(new Vector3(-4f, 0, -1f));
        var shaded = scene.Pixel(under.X, under.Y);
        var sunny = scene.Pixel(open.X, open.Y);
        // Compares the two pixels with each other, so the test does not depend on absolute light
        // levels.
        Assert.True(shaded.G < sunny.G * 0.8f, $"shadow {shaded} against sunlight {sunny}");
    });
}
