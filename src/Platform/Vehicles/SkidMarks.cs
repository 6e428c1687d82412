using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// A bounded ring of thin dark quads lying on the ground: the oldest mark is reused for the next one,
/// so a long slide never grows the scene.
/// </summary>
public sealed class SkidMarks
{
    private readonly SceneObject?[] marks;
    private int next;

    public SkidMarks(int capacity) => marks = new SceneObject?[Math.Max(1, capacity)];

    public static readonly Color4 MarkColour = new(0.08f, 0.08f, 0.08f);

    public int Capacity => marks.Length;

    /// <summary>Marks placed so far that still lie on the ground.</summary>
    public int Count => marks.Count(m => m.Exists());

    /// <summary>A strip of the given width from <paramref name="from"/> to <paramref name="to"/>, lying on a surface with normal <paramref name="normal"/>.</summary>
    public void Add(Vector3 from, Vector3 to, Vector3 normal, float width)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        var mark = marks[next];
        if (!mark.Exists())
        {
            mark = new SceneObject("skid mark");
            mark.AddComponent(new Renderer { Shape = MeshShape.Box, Color = MarkColour });
            marks[next] = mark;
        }
        next = (next + 1) % marks.Length;
        var up = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Axis.Up;
        // Just above the surface so it neither flickers against it nor floats visibly.
        mark!.Node.Position = (from + to) * 0.5f + up * 0.01f;
        mark.Node.Rotation = Euler.LookRotation(along / length, up);
        mark.GetComponent<Renderer>()!.MeshSize = new Vector3(width, 0.005f, length);
    }

    public void Clear()
    {
        for (int i = 0; i < marks.Length; i++)
        {
            if (marks[i].Exists()) marks[i]!.Destroy();
            marks[i] = null;
        }
        next = 0;
    }
}
