namespace Boltwork.Game.Building;

/// <summary>
/// A placed part clicks into place: a pale shell of its shape swells out from it and fades within a
/// fifth of a second. The shell is a loose object of its own, so the part itself (its size, its
/// copies, its colliders) is never touched.
/// </summary>
public sealed class SnapFlash : Component
{
    public const float Seconds = 0.2f;

    private readonly List<(Renderer Look, Vector3 Size)> shells = new();
    private float age;

    public static SceneObject Over(SceneObject part)
    {
        var obj = new SceneObject("snap flash", part.Engine);
        var flash = obj.AddComponent(new SnapFlash());
        foreach (var r in part.GetComponentsInChildren<Renderer>())
        {
            var shell = new SceneObject("shell", obj.Node);
            shell.Node.SetPositionAndRotation(r.Node.Position, r.Node.Rotation);
            var look = shell.AddComponent(new Renderer
            {
                Shape = r.Shape, MeshOffset = r.MeshOffset, MeshRotation = r.MeshRotation, MeshSize = r.MeshSize,
                Color = new Color4(1f, 1f, 1f, 0.5f), CastsShadows = false,
            });
            flash.shells.Add((look, r.MeshSize));
        }
        return obj;
    }

    protected override void OnFrame()
    {
        age += GameTime.UnscaledDeltaTime;
        float k = Math.Clamp(age / Seconds, 0f, 1f);
        foreach (var (look, size) in shells)
        {
            if (!look.Exists()) continue;
            look.MeshSize = size * (1.02f + 0.18f * k);
            look.Color = new Color4(1f, 1f, 1f, 0.5f * (1f - k));
        }
        if (k >= 1f) Owner.Destroy();
    }
}
