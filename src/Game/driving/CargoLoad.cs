using Boltwork.Game.Building;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Driving;

/// <summary>
/// A heavy crate strapped on top of the car for every drive: it goes on when the car becomes a
/// vehicle (the drive's first physics step) and goes with the driven car when build mode restores
/// the car, so the saved car never carries it. It adds its mass, high up, and stands on the car as
/// one of its solid parts.
/// </summary>
public sealed class CargoLoad : Component
{
    public static readonly Color4 CrateColour = new(0.74f, 0.55f, 0.32f);
    public static readonly Color4 StrapColour = new(0.28f, 0.22f, 0.18f);

    public GameManager? gameManager;
    public Car? car;
    /// <summary>The crate's mass (kg) and the length of its sides (world units).</summary>
    public float mass = 40f;
    public float size = 1f;

    /// <summary>The crate on the car now; none outside a drive.</summary>
    public SceneObject? crate;

    protected override void OnPhysicsStep()
    {
        if (!gameManager.Exists() || !car.Exists() || gameManager!.gameState is not (GameState.STARTING or GameState.DRIVING)) return;
        if (crate.Exists() || !car!.carBody.Exists()) return;
        var body = car.GetComponent<RigidBody>();
        if (body == null || body.IsKinematic) return;
        Strap(body);
    }

    private void Strap(RigidBody body)
    {
        var carBody = car!.carBody!;
        // On top of the car, over its middle: above the highest part, in the car's own frame.
        var bounds = default(Bounds);
        bool any = false;
        foreach (var r in carBody.Owner.GetComponentsInChildren<Renderer>())
        {
            if (any) bounds.Encapsulate(r.Bounds);
            else { bounds = r.Bounds; any = true; }
        }
        if (!any) return;
        var top = new Vector3(bounds.Center.X, bounds.Max.Y + size * 0.5f + 0.02f, bounds.Center.Z);
        crate = new SceneObject("cargo crate", carBody);
        crate.Layer = LayerConstants.CAR_PART_LAYER;
        crate.Node.SetPositionAndRotation(top, carBody.Rotation);
        crate.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(size), Color = CrateColour });
        crate.AddComponent(new BoxCollider { Size = new Vector3(size) });
        foreach (var (offset, strap) in new[] { (Vector3.Zero, new Vector3(size * 1.02f, size * 1.02f, 0.12f)), (Vector3.Zero, new Vector3(0.12f, size * 1.02f, size * 1.02f)) })
        {
            var band = new SceneObject("cargo strap", crate.Node);
            band.Layer = LayerConstants.CAR_PART_LAYER;
            band.Node.LocalPosition = offset;
            band.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = strap, Color = StrapColour });
        }
        // The car's mass and its centre move to take the crate in.
        float before = body.Mass;
        var centre = body.CenterOfMass;
        var crateLocal = body.Node.InverseTransformPoint(top);
        body.Mass = before + mass;
        body.CenterOfMass = (centre * before + crateLocal * mass) / (before + mass);
    }
}
