using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;

namespace Boltwork.Game.Building;

/// <summary>
/// The player's car: the root that holds the car body, under which every placed part hangs as a
/// direct child. Saves itself as a model and loads one, returns its parts to the inventory, and
/// highlights collectable parts that come within reach.
/// </summary>
public sealed partial class Car : Component
{
    public const string BodyName = "body";

    /// <summary>Collectables this close to the centre-of-mass marker (inclusive) are highlighted.</summary>
    public const float PickRange = 10f;

    /// <summary>World position of <see cref="MassCenterTransform"/>, refreshed every frame.</summary>
    public Vector3 MassCenter;

    /// <summary>Marker of the car's centre of mass; the vehicle set-up moves it when build mode ends.</summary>
    public Node? MassCenterTransform;

    /// <summary>The body: a direct child of the car root named "body" holding every placed part.</summary>
    public Node? carBody;

    /// <summary>The level's inventory, wired where the level is built; the car's parts come from it and go back to it.</summary>
    public InventoryManager? inventoryManager;

    [NotCopied] private PartSupply? parts;

    private readonly List<Pickable> pickables = new();

    /// <summary>What moves parts between <see cref="inventoryManager"/> and this car.</summary>
    public PartSupply Parts => parts ??= new PartSupply(this);

    /// <summary>The car of the running scene, searched afresh on every call.</summary>
#pragma warning disable RS0030 // A face the design names: it searches the loaded scene on every call.
    public static Car? Instance() => SceneQuery.First<Car>();
#pragma warning restore RS0030

    public Node? GetBody() => carBody;

    /// <summary>Null: a fresh empty body (the old one is left alone). Otherwise the current body goes at once and this one is taken.</summary>
    public void SetBody(Node? body)
    {
        if (body == null)
        {
            CreateCarBody();
            return;
        }
        if (carBody.Exists() && carBody != body) carBody!.Owner.DestroyNow();
        carBody = body;
    }

    /// <summary>A new empty body at the car root's world position, as a child of the root.</summary>
    public Node CreateCarBody()
    {
        var body = new SceneObject(BodyName);
        body.Node.Position = Node.Position;
        body.Node.SetParent(Node, keepWorld: true);
        carBody = body.Node;
        return carBody;
    }

    /// <summary>Every part on the car goes back into the inventory, then the body is emptied.</summary>
    public void Disassemble() => Parts.TakeAllOff();

    /// <summary>Destroys every part at once and puts the body back at the root.</summary>
    public void Clear()
    {
        if (!carBody.Exists()) return;
        for (int i = carBody!.ChildCount - 1; i >= 0; i--) carBody.GetChild(i).Owner.DestroyNow();
        carBody.LocalPosition = Vector3.Zero;
    }

    protected override void OnCreate()
    {
        carBody = Node.Find(BodyName);
        if (carBody == null) CreateCarBody();
    }

    protected override void OnFrame()
    {
        // Without its centre-of-mass marker the car has no point to measure reach from.
        if (!MassCenterTransform.Exists()) return;
        MassCenter = MassCenterTransform!.Position;
        HighlightPickables();
    }

    private void HighlightPickables()
    {
#pragma warning disable RS0030 // The design has the car look for the pickables near it with a scene-wide search every frame.
        SceneQuery.All(pickables);
#pragma warning restore RS0030
        foreach (var pickable in pickables)
        {
            var highlight = pickable.GetComponent<Outline>();
            if (highlight == null) continue;
            float distance = Vector3.Distance(pickable.Node.Position, MassCenter);
            if (highlight.Enabled && distance > PickRange) highlight.Enabled = false;
            else if (!highlight.Enabled && distance <= PickRange)
            {
                highlight.Enabled = true;
                GameEvents.InvokeItemAvailableToPick(pickable);
            }
        }
    }
}
