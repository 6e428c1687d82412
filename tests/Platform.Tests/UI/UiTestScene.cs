using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

/// <summary>Helpers shared by the UI tests: a canvas at the reference resolution and pointer moves in screen pixels.</summary>
internal static class UiTestScene
{
    /// <summary>A 1280×720 overlay canvas (scale 1 on the test host's 1280×720 screen).</summary>
    public static Canvas Canvas(int sortOrder = 0) => UiFactory.Canvas("canvas", sortOrder);

    /// <summary>Screen pixels (y down) of a canvas point (origin the centre, y up) at scale 1.</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);

    public static void Click(TestHost t, Vector2 at)
    {
        t.Input.MoveTo(at);
        t.Frames();
        t.Input.Press();
        t.Frames();
        t.Input.Release();
        t.Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and (optionally) releases.</summary>
    public static void Drag(TestHost t, Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        t.Input.MoveTo(from);
        t.Frames();
        t.Input.Press();
        t.Frames();
        for (int i = 1; i <= steps; i++)
        {
            t.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            t.Frames();
        }
        if (!release) return;
        t.Input.Release();
        t.Frames();
    }
}
