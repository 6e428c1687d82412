namespace Boltwork.Game.Building;

/// <summary>A thruster: pushes the car forward while the stick is forward, with its flame shown.</summary>
public sealed class Booster : Component
{
    public float power = 500f;

    public SceneObject? flame;

    public static readonly Color4 Hot = new(1f, 0.86f, 0.35f), Smoke = new(0.55f, 0.55f, 0.58f);

    [NotCopied] private float pushing;
    [NotCopied] private Vector3 flameSize;
    [NotCopied] private float exhaustClock;

    /// <summary>Shows the flame for any positive power, hides it otherwise.</summary>
    public void SetEffectivePower(float effectivePower)
    {
        pushing = effectivePower;
        if (flame.Exists()) flame!.SetActive(effectivePower > 0f);
    }

    /// <summary>While it pushes the flame flickers and the nozzle trails sparks and a little smoke.</summary>
    protected override void OnFrame()
    {
        if (pushing <= 0f || !flame.Exists() || GameTime.DeltaTime <= 0f) return;
        var look = flame!.GetComponent<Renderer>();
        if (look == null) return;
        if (flameSize == Vector3.Zero) flameSize = look.MeshSize;
        var random = Random.Shared;
        float flicker = 0.8f + 0.45f * random.NextSingle();
        look.MeshSize = new Vector3(flameSize.X * (0.9f + 0.2f * random.NextSingle()), flameSize.Y * (0.9f + 0.2f * random.NextSingle()), flameSize.Z * flicker);
        exhaustClock += GameTime.DeltaTime;
        if (exhaustClock < 0.035f) return;
        exhaustClock = 0f;
        var puffs = GetComponent<Puffs>() ?? Owner.AddComponent(new Puffs { Capacity = 40, Lift = 0.5f, Drag = 0.2f });
        var back = flame.Node.Forward * -1f;
        var scatter = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        bool spark = random.NextSingle() < 0.6f;
        var start = flame.Node.Position + back * (flameSize.Z * 0.45f);
        puffs.Emit(start, back * (spark ? 7f : 3f) + scatter * 1.5f, spark ? 0.16f : 0.32f, spark ? 0.25f : 0.7f, spark ? Hot : Smoke);
    }
}
