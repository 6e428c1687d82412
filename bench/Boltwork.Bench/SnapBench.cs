using BenchmarkDotNet.Attributes;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;
using ui;
using utils;

namespace Boltwork.Bench;

/// <summary>
/// One snap of a dragged cube against a car of 100 cubes set 2 units apart on a 10 × 10 grid
/// (600 free snap points), and leaving build mode with that car.
/// </summary>
[MemoryDiagnoser]
public class SnapBench
{
    private HeadlessHost host = null!;
    private CarBuilder builder = null!;

    /// <summary>Cubes side by side (all joined, 240 free points) instead of 2 units apart.</summary>
    public bool Joined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        PhysicsWorld.Install(host.Engine);
        var data = new ItemData { ItemId = "block" };
        var block = Templates.Create("block");
        block.AddComponent(new Item { ItemData = data });
        block.AddComponent(new RigidBody { Mass = 10f, IsKinematic = true });
        block.AddComponent(new BoxCollider());
        block.AddComponent(new Renderer());
        foreach (var facing in new[] { Axis.Right, -Axis.Right, Axis.Up, -Axis.Up, Axis.Forward, -Axis.Forward })
        {
            var point = new SceneObject("snap", block.Node);
            point.Node.LocalPosition = facing * 0.5f;
            point.Node.LocalRotation = Euler.LookRotation(facing, MathF.Abs(facing.Y) > 0.5f ? Axis.Forward : Axis.Up);
            point.AddComponent(new SnapPoint { connectsWith = { SnapPointType.Face } });
        }
        data.ItemPrefab = block;

        var platform = new SceneObject("platform");
        platform.Node.Position = new Vector3(0, -0.1f, 0);
        platform.AddComponent(new Renderer { MeshSize = new Vector3(30, 0.2f, 30) });
        platform.AddComponent(new BoxCollider { Size = new Vector3(30, 0.2f, 30) });
        var cameraObject = new SceneObject("camera");
        cameraObject.Node.Position = new Vector3(0, 20, -20);
        cameraObject.Node.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent(new Camera { IsMain = true });
        cameraObject.AddComponent<CameraController>();
        var inventory = new SceneObject("inventory").AddComponent(new InventoryManager());
        inventory.ItemSlots.Add(new InventoryItemSlot { Item = data, Count = 1000 });

        var carObject = new SceneObject("car");
        carObject.AddComponent<RigidBody>();
        carObject.AddComponent<VehicleController>();
        carObject.AddComponent<TireEffects>();
        carObject.AddComponent<VehicleAudio>();
        carObject.AddComponent<DriveController>();
        var massCentre = new SceneObject("mass centre", carObject.Node);
        var car = carObject.AddComponent(new Car { MassCenterTransform = massCentre.Node });
        var menu = new SceneObject("menu");
        menu.AddComponent<BuildMenu>();
        SceneObject Button() => new("button", menu.Node);
        builder = new SceneObject("builder").AddComponent(new CarBuilder
        {
            buildMenuPanel = menu,
            placePartButton = Button(),
            connectPartButton = Button(),
            rotateXButton = Button(),
            rotateYButton = Button(),
            rotateZButton = Button(),
            removePartButton = Button(),
            car = car,
            buildPlatform = platform,
            camera = camera,
            looseParts = new SceneObject("loose parts"),
        });
        builder.StartBuild();
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
            {
                float spacing = Joined ? 1f : 2f;
                var part = ObjectCopier.Copy(block, new Vector3((x - 4.5f) * spacing, 0.5f, (z - 4.5f) * spacing), Quaternion.Identity);
                CarBuildUtils.AddPartToCar(part, car);
            }
        host.RunFrames(2);
        builder.OnPartSelect(block);
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The pointer near a cube's side: the first stage finds the pair.</summary>
    [Benchmark]
    public void SnapBesideABlock() => builder.SnapDraggable(new Vector3(1.8f, 0.2f, 1f), putOnGround: true);

    /// <summary>The pointer in a gap out of reach: both stages search every free point.</summary>
    [Benchmark]
    public void SnapWithNothingInReach() => builder.SnapDraggable(new Vector3(20f, 0.2f, 20f), putOnGround: true);
}

/// <summary>
/// Leaving build mode with the 100-cube car, spread (99 groups fall off) or joined (one group);
/// each iteration starts from the restored car.
/// </summary>
[MemoryDiagnoser]
public class SnapEndBuildBench
{
    private readonly SnapBench level = new();
    private CarBuilder builder = null!;

    [Params(false, true)]
    public bool Joined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level.Joined = Joined;
        level.Setup();
        builder = SceneQuery.First<CarBuilder>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => level.Cleanup();

    [IterationSetup]
    public void Restore()
    {
        Engine.Current.RunFrame(1f / 60f);
        builder.StartBuild();
        Engine.Current.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void EndBuild() => builder.EndBuild();
}
