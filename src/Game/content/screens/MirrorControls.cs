/*
 * Shows the builder's mirror mode in two ways, on a button and as a sheet in the scene. Both
 * components poll the builder every frame instead of being notified, and do nothing while it is
 * missing.
 */
using Boltwork.Game.Building;
using Boltwork.Platform.UI;



namespace Boltwork.Game.Content;

/// <summary>The mirror button's caption and colour follow the builder's mirror mode.</summary>
internal sealed class MirrorButton : Component
{
    public CarBuilder? builder;
    public Label? caption;
    public Image? face;

    /// <summary>
    /// Null until the first update, and null equals neither true nor false, so the first frame with
    /// a builder always writes the caption and colour.
    /// </summary>
    private bool? shown;

    protected override void OnFrame()
    {
        if (!builder.Exists() || shown == builder!.mirrorMode) return;
        shown = builder.mirrorMode;
        if (caption.Exists()) caption!.Text = builder.mirrorMode ? "Mirror: on" : "Mirror: off";
        if (face.Exists()) face!.Color = builder.mirrorMode ? UiTheme.Accent : UiTheme.Secondary;
    }
}

/// <summary>A see-through sheet on the car's centre plane while mirror mode is on in build mode.</summary>
internal sealed class MirrorPlaneMarker : Component
{
    public CarBuilder? builder;
    public Renderer? sheet;
    public float depth = 6f;
    public float height = 2.4f;

    protected override void OnAfterFrame()
    {
        if (!builder.Exists() || !sheet.Exists()) return;
        // Null when not building, when mirroring is off or when MirrorPlaneX has no value; each
        // case hides the sheet.
        var plane = builder!.isBuilding && builder.mirrorMode ? builder.MirrorPlaneX() : null;
        if (sheet!.Enabled != plane.HasValue) sheet.Enabled = plane.HasValue;
        if (plane == null) return;
        var body = builder.car.carBody!;
        // The plane's X is in the body's space, but the lift is added in world space: 2.4 * 0.5 -
        // 0.3 = 0.9 up.
        Node.Position = body.TransformPoint(new Vector3(plane.Value, 0f, 0f)) + new Vector3(0f, height * 0.5f - 0.3f, 0f);
        Node.Rotation = body.Rotation;
        sheet.MeshSize = new Vector3(0.03f, height, depth);
    }
}
