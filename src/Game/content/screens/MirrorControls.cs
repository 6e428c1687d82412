/*
 * Two components poll the build session's mirrorMode and only read it: one repaints the button
 * when the mode changes, the other shows and places the sheet.
 */
using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>The mirror button's caption and colour follow the build session's mirror mode.</summary>
internal sealed class MirrorButton : Component
{
    public BuildSession? session;
    public Label? caption;
    public Image? face;

    /// <summary>
    /// Null until the first paint, so it differs from both true and false and the button is painted
    /// even if mirror mode starts off.
    /// </summary>
    private bool? shown;

    protected override void OnFrame()
    {
        if (!session.Exists() || shown == session!.mirrorMode) return;
        // Recorded before the caption and face are checked, so one assigned later stays unpainted
        // until the mode next changes.
        shown = session.mirrorMode;
        if (caption.Exists()) caption!.Text = session.mirrorMode ? "Mirror: on" : "Mirror: off";
        if (face.Exists()) face!.Color = session.mirrorMode ? UiTheme.Accent : UiTheme.Secondary;
    }
}

/// <summary>A see-through sheet on the car's centre plane while mirror mode is on in build mode.</summary>
internal sealed class MirrorPlaneMarker : Component
{
    public BuildSession? session;
    public Renderer? sheet;
    public float depth = 6f;
    public float height = 2.4f;

    protected override void OnAfterFrame()
    {
        if (!session.Exists() || !sheet.Exists()) return;
        var builder = session!.builder;
        var plane = builder.isBuilding && session.mirrorMode ? session.MirrorPlaneX() : null;
        if (sheet!.Enabled != plane.HasValue) sheet.Enabled = plane.HasValue;
        if (plane == null) return;
        var body = builder.car.carBody!;
        // The plane's X is local to the body, but the lift is along world Y: at height 2.4 it is
        // 1.2 - 0.3 = 0.9.
        Node.Position = body.TransformPoint(new Vector3(plane.Value, 0f, 0f)) + new Vector3(0f, height * 0.5f - 0.3f, 0f);
        Node.Rotation = body.Rotation;
        sheet.MeshSize = new Vector3(0.03f, height, depth);
    }
}
