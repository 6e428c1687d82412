using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// A small bounded cloud of solid puffs (dust, exhaust, confetti): each flies, slows, rises or falls,
/// and shrinks away over its life. Puffs are plain renderers of one shape in a few colours, so a
/// whole cloud costs a draw call per colour; the oldest puff is reused when the cloud is full.
/// </summary>
public sealed class Puffs : Component
{
    public int Capacity = 48;
    public MeshShape Shape = MeshShape.Sphere;
    /// <summary>Upward acceleration (negative falls), units per second squared.</summary>
    public float Lift = 0.6f;
    /// <summary>Share of its speed a puff keeps each second.</summary>
    public float Drag = 0.25f;
    /// <summary>A one-off burst: the object goes once its last puff has gone.</summary>
    public bool DestroyWhenSettled;

    private struct Puff
    {
        public Vector3 Velocity;
        public float Age, Life, Size;
        public Vector3 Spin;
    }

    private Puff[] puffs = Array.Empty<Puff>();
    private Renderer?[] looks = Array.Empty<Renderer?>();
    private int next;

    /// <summary>Puffs alive now.</summary>
    public int Alive { get; private set; }

    public void Emit(Vector3 position, Vector3 velocity, float size, float life, Color4 colour)
    {
        if (puffs.Length != Capacity)
        {
            puffs = new Puff[Math.Max(1, Capacity)];
            looks = new Renderer?[puffs.Length];
            next = 0;
        }
        int i = next;
        next = (next + 1) % puffs.Length;
        var look = looks[i];
        if (!look.Exists())
        {
            // Loose in the world, not under the emitter: a puff stays where it was let go.
            var obj = new SceneObject("puff", Engine);
            look = obj.AddComponent(new Renderer { Shape = Shape, CastsShadows = false });
            looks[i] = look;
        }
        look!.Color = colour;
        look.Enabled = true;
        look.Node.Position = position;
        look.Node.Rotation = Quaternion.Identity;
        look.MeshSize = new Vector3(size);
        var random = Random.Shared;
        puffs[i] = new Puff { Velocity = velocity, Age = 0, Life = MathF.Max(0.05f, life), Size = size, Spin = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 6f - new Vector3(3f) };
    }

    protected internal override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        int alive = 0;
        float keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        for (int i = 0; i < puffs.Length; i++)
        {
            var look = looks[i];
            if (!look.Exists() || !look!.Enabled) continue;
            ref var p = ref puffs[i];
            p.Age += dt;
            if (p.Age >= p.Life) { look.Enabled = false; continue; }
            alive++;
            p.Velocity = p.Velocity * keep + new Vector3(0, Lift * dt, 0);
            var node = look.Node;
            node.Position += p.Velocity * dt;
            if (Shape != MeshShape.Sphere) node.Rotation = Quaternion.Normalize(node.Rotation * Quaternion.CreateFromYawPitchRoll(p.Spin.X * dt, p.Spin.Y * dt, p.Spin.Z * dt));
            float k = p.Age / p.Life;
            // Swells a little at first, then shrinks away.
            float grow = Math.Clamp(k * 6f, 0f, 1f);
            look.MeshSize = new Vector3(p.Size * (0.6f + 0.6f * grow) * (1f - k * k));
        }
        Alive = alive;
        if (DestroyWhenSettled && alive == 0 && puffs.Length > 0) Owner.Destroy();
    }

    protected internal override void OnDisable()
    {
        foreach (var look in looks)
            if (look.Exists()) look!.Enabled = false;
        Alive = 0;
    }

    protected internal override void OnDestroyed()
    {
        foreach (var look in looks)
            if (look.Exists()) look!.Owner.Destroy();
        looks = Array.Empty<Renderer?>();
        puffs = Array.Empty<Puff>();
    }
}
