/*
 * Checks the UiUtils helpers for pointer hits and scene-to-canvas positions, and the scroll
 * animation in AnimationUtils. The tests share a canvas and a headless host with 0.125 s frames. A
 * frame is run after the setup and before measuring, so that input, camera and layout have been
 * processed.
 */
using System.Numerics;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using utils;

namespace Boltwork.Game.Tests.Utilities;

public sealed class UiUtilsTests : IDisposable
{
    private sealed class RoutineHost : Component;

    private readonly HeadlessHost host = new(frameSeconds: 0.125f);
    private readonly Canvas canvas = UiFactory.Canvas("canvas");

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(10f, 10f, false)]
    public void ThePointerIsOverTheUIOnlyWhereAnElementCatchesIt(float x, float y, bool over)
    {
        // The 200 by 200 panel catches the pointer at (640, 360) but does not reach (10, 10),
        // where there is only the bare canvas.
        UiFactory.Panel(canvas.Node, "panel", new Vector2(200, 200), Color4.White);
        host.Input.MoveTo(x, y);
        host.RunFrame();

        Assert.Equal(over, UiUtils.IsPointerOverUIObject());
    }

    [Fact]
    public void AScenePointLandsOnTheCanvasWhereTheCameraShowsIt()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Node.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent(new Camera { IsMain = true });
        host.RunFrame();
        var world = new Vector3(2, 1, 0);
        var screen = camera.WorldToScreenPoint(world);

        var onCanvas = UiUtils.worldToUISpace(canvas, world);

        Assert.Equal(screen.X, onCanvas.X, 2);
        // X carries over unchanged, but Y is counted from the opposite edge: on the 720 high
        // screen, a screen Y of 300 becomes 420 on the canvas.
        Assert.Equal(720f - screen.Y, onCanvas.Y, 2);
    }

    [Fact]
    public void TheScrollMovesByElapsedSecondsThenLandsOnTheGoal()
    {
        var viewport = UiFactory.Rect(canvas.Node, "menu", new Vector2(600, 120));
        var content = UiFactory.Rect(viewport.Node, "content", new Vector2(1200, 120));
        // Anchoring and pivoting the content at the left edge makes the scroll start at 0. Inertia
        // is off so that only the routine moves it.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        var scroll = viewport.Owner.AddComponent(new ScrollView { Content = content, Inertia = false });
        var routines = new SceneObject("host").AddComponent<RoutineHost>();
        host.RunFrame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        var steps = new List<float>();
        routines.StartRoutine(AnimationUtils.AnimateScrollHorizontal(scroll, 1f, 0.25f));
        steps.Add(scroll.HorizontalNormalizedPosition);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            steps.Add(scroll.HorizontalNormalizedPosition);
        }

        // As with positions, the fraction is the elapsed seconds: the routine reaches 0.125 at its
        // start and 0.25 after one frame, then jumps to 1 because its 0.25 s are over. Rounding
        // hides float noise from the layout arithmetic.
        Assert.Equal([0.125f, 0.25f, 1f, 1f], steps.Select(s => MathF.Round(s, 4)));
    }
}
