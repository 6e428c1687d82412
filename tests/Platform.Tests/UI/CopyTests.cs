/*
 * Checks that copying a template redirects its button listeners: one bound to a component of the
 * template must, in a copy, call that copy's own component. A probe counts calls, and the counters
 * of the template and both copies show which one a click reached.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

internal sealed class TileProbe : Component
{
    public int Selected;
    public void OnPartSelected() => Selected++;
}

public class CopyTests
{
    [Fact]
    public void AButtonWiredInATemplateCallsTheCopysOwnComponent()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var template = Templates.Create("tile");
        template.AddComponent<UiRect>().SizeDelta = new Vector2(120, 120);
        template.AddComponent(new Image { Color = UiTheme.PanelLight });
        var probe = template.AddComponent<TileProbe>();
        template.AddComponent<Button>().onClick.AddListener(probe.OnPartSelected);

        var a = ObjectCopier.Copy(template, canvas.Node, keepWorldPlacement: false);
        var b = ObjectCopier.Copy(template, canvas.Node, keepWorldPlacement: false);
        // The tiles are 120 wide, so the first ends at x = 60 and this one starts at 140; a click
        // at 200 touches only the second.
        b.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(200, 0);
        t.Frames();
        UiTestScene.Click(t, UiTestScene.Screen(200, 0));

        Assert.Equal(0, probe.Selected);
        Assert.Equal(0, a.GetComponent<TileProbe>()!.Selected);
        Assert.Equal(1, b.GetComponent<TileProbe>()!.Selected);
    }
}
