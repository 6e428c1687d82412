using System.Numerics;

namespace Boltwork.Platform.Vehicles;

/// <summary>
/// A bounded ring of thin dark quads lying on the ground: the oldest mark is reused for the next one,
/// so a long slide never grows the scene. Marks fade into the colour of the ground they lie on, in a
/// few steps (each step one colour, so all marks together cost a handful of draw calls), and are
/// put away once faded.
/// </summary>
public sealed class SkidMarks
{
    private const int FadeSteps = 6;

    private readonly SceneObject?[] marks;
    private readonly float[] born;
    private readonly Color4[] under;
    private readonly int[] step;
    private int next;
    private readonly Engine engine;

    /// <summary>Marks laid in <paramref name="engine"/>'s running scene, at most <paramref name="capacity"/> at a time.</summary>
    public SkidMarks(int capacity, Engine engine)
    {
        this.engine = engine;
        marks = new SceneObject?[Math.Max(1, capacity)];
        born = new float[marks.Length];
        under = new Color4[marks.Length];
        step = new int[marks.Length];
    }

    public static readonly Color4 MarkColour = new(0.08f, 0.08f, 0.08f);

    public int Capacity => marks.Length;

    /// <summary>Marks placed so far that still lie on the ground.</summary>
    public int Count => marks.Count(m => m.Exists() && m!.ActiveSelf);

    /// <summary>
    /// A strip of the given width from <paramref name="from"/> to <paramref name="to"/>, lying on a
    /// surface with normal <paramref name="normal"/>, laid at <paramref name="time"/> on ground of
    /// <paramref name="groundColour"/> (what it fades into).
    /// </summary>
    public void Add(Vector3 from, Vector3 to, Vector3 normal, float width, float time = 0f, Color4? groundColour = null)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        int i = next;
        var mark = marks[i];
        if (!mark.Exists())
        {
            mark = new SceneObject("skid mark", engine);
            mark.AddComponent(new Renderer { Shape = MeshShape.Box, Color = MarkColour, CastsShadows = false });
            marks[i] = mark;
        }
        next = (next + 1) % marks.Length;
        mark!.SetActive(true);
        born[i] = time;
        under[i] = groundColour ?? MarkColour;
        step[i] = 0;
        var up = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Axis.Up;
        // Just above the surface so it neither flickers against it nor floats visibly.
        mark.Node.Position = (from + to) * 0.5f + up * 0.01f;
        mark.Node.Rotation = Euler.LookRotation(along / length, up);
        var renderer = mark.GetComponent<Renderer>()!;
        renderer.MeshSize = new Vector3(width, 0.005f, length);
        renderer.Color = Darkest(under[i]);
    }

    /// <summary>Moves each mark on along its fade at <paramref name="time"/>; a mark older than <paramref name="lifetime"/> is put away.</summary>
    public void Fade(float time, float lifetime)
    {
        if (lifetime <= 0f) return;
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = marks[i];
            if (!mark.Exists() || !mark!.ActiveSelf) continue;
            float k = (time - born[i]) / lifetime;
            if (k >= 1f) { mark.SetActive(false); continue; }
            int s = Math.Clamp((int)(k * FadeSteps), 0, FadeSteps - 1);
            if (s == step[i]) continue;
            step[i] = s;
            mark.GetComponent<Renderer>()!.Color = Color4.Lerp(Darkest(under[i]), under[i], (s + 0.5f) / FadeSteps);
        }
    }

    /// <summary>A fresh mark: a good deal darker than its ground, never quite black.</summary>
    private static Color4 Darkest(Color4 ground) => Color4.Lerp(MarkColour, ground, 0.25f);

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
