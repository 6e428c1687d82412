using BenchmarkDotNet.Attributes;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;
using carsave;
using ui;
using utils;

namespace Boltwork.Bench;

/// <summary>
/// A headless build level for cars of any size: a unit cube part with a face point on each face,
/// a square platform (<paramref name="platformSide"/> units, the camera looking down at it from
/// <paramref name="cameraDistance"/> up and back), the car, the inventory with
/// <paramref name="inHand"/> cubes and the build-mode controller. Cars are square layers of cubes,
/// side by side (joined, one group) or 2 units apart (spread, every cube on its own).
/// </summary>
internal sealed class BuildBenchLevel : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Block;
    public readonly Car Car;
    public readonly CarBuilder Builder;
    public readonly BuildSession Session;
    public readonly InventoryManager Inventory;

    public BuildBenchLevel(float platformSide = 100f, float cameraDistance = 40f, int inHand = 100_000)
    {
        Host = new HeadlessHost(1f / 60f, services: GameRun.Services());
        PhysicsWorld.Install(Host.Engine);
        var data = new ItemData { ItemId = "block" };
        Block = Templates.Create("block");
        Block.AddComponent(new Item { ItemData = data });
        Block.AddComponent(new RigidBody { Mass = 10f, IsKinematic = true });
        Block.AddComponent(new BoxCollider());
        Block.AddComponent(new Renderer());
        foreach (var facing in new[] { Axis.Right, -Axis.Right, Axis.Up, -Axis.Up, Axis.Forward, -Axis.Forward })
        {
            var point = new SceneObject("snap", Block.Node);
            point.Node.LocalPosition = facing * 0.5f;
            point.Node.LocalRotation = Euler.LookRotation(facing, MathF.Abs(facing.Y) > 0.5f ? Axis.Forward : Axis.Up);
            point.AddComponent(new SnapPoint { connectsWith = { SnapPointType.Face } });
        }
        data.ItemPrefab = Block;

        var platform = new SceneObject("platform");
        platform.Node.Position = new Vector3(0, -0.1f, 0);
        platform.AddComponent(new Renderer { MeshSize = new Vector3(platformSide, 0.2f, platformSide) });
        platform.AddComponent(new BoxCollider { Size = new Vector3(platformSide, 0.2f, platformSide) });
        var cameraObject = new SceneObject("camera");
        cameraObject.Node.Position = new Vector3(0, cameraDistance, -cameraDistance);
        cameraObject.Node.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent(new Camera { IsMain = true });
        cameraObject.AddComponent<CameraController>();
        Inventory = new SceneObject("inventory").AddComponent(new InventoryManager());
        Inventory.ItemSlots.Add(new InventoryItemSlot { Item = data, Count = inHand });

        var carObject = new SceneObject("car");
        carObject.AddComponent<RigidBody>();
        carObject.AddComponent<VehicleController>();
        carObject.AddComponent<TireEffects>();
        carObject.AddComponent<VehicleAudio>();
        carObject.AddComponent<DriveController>();
        var massCentre = new SceneObject("mass centre", carObject.Node);
        Car = carObject.AddComponent(new Car { MassCenterTransform = massCentre.Node, inventoryManager = Inventory });
        var menu = new SceneObject("menu");
        menu.AddComponent<BuildMenu>();
        SceneObject Button() => new("button", menu.Node);
        Builder = new SceneObject("builder").AddComponent(new CarBuilder
        {
            buildMenuPanel = menu,
            placePartButton = Button(),
            connectPartButton = Button(),
            rotateXButton = Button(),
            rotateYButton = Button(),
            rotateZButton = Button(),
            removePartButton = Button(),
            car = Car,
            buildPlatform = platform,
            camera = camera,
            looseParts = new SceneObject("loose parts"),
        });
        Session = Builder.Owner.AddComponent(new BuildSession { builder = Builder });
        Builder.StartBuild();
        Host.RunFrames(2);
    }

    /// <summary>Side of the square layer that holds <paramref name="parts"/> cubes.</summary>
    public static int Side(int parts) => (int)MathF.Ceiling(MathF.Sqrt(parts));

    /// <summary>Where the i-th cube of a car of <paramref name="parts"/> cubes sits, centred on the platform.</summary>
    public static Vector3 Slot(int i, int parts, float spacing)
    {
        int side = Side(parts);
        return new Vector3((i % side - (side - 1) * 0.5f) * spacing, 0.5f, (i / side - (side - 1) * 0.5f) * spacing);
    }

    /// <summary>Adds the cubes one by one, as placing them would.</summary>
    public void BuildCar(int parts, float spacing)
    {
        for (int i = 0; i < parts; i++)
            CarBuildUtils.AddPartToCar(ObjectCopier.Copy(Block, Slot(i, parts, spacing), Quaternion.Identity), Car);
        Host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// How building costs grow with the car: loading a saved car, adding one more part, leaving build
/// mode, and one snap of the dragged copy with nothing in reach, at 10 to 500 parts.
/// </summary>
[MemoryDiagnoser]
public class BuildScaleBench
{
    private BuildBenchLevel level = null!;
    private ModelData model = null!;
    private Vector3 nextSlot;

    [Params(10, 100, 250, 500)]
    public int Parts { get; set; }

    [GlobalSetup(Targets = [nameof(LoadSavedCar)])]
    public void SetupLoad()
    {
        level = new BuildBenchLevel();
        level.BuildCar(Parts, 1f);
        model = level.Car.Save();
    }

    [GlobalSetup(Targets = [nameof(AddOnePartAndTakeItOff)])]
    public void SetupAdd()
    {
        level = new BuildBenchLevel();
        level.BuildCar(Parts, 1f);
        // Beside the last row's end, where it touches a cube of the car.
        nextSlot = BuildBenchLevel.Slot(Parts - 1, Parts, 1f) + Vector3.UnitX;
    }

    [GlobalSetup(Targets = [nameof(SnapWithNothingInReach)])]
    public void SetupSnap()
    {
        level = new BuildBenchLevel();
        level.BuildCar(Parts, 2f);
        level.Builder.OnPartSelect(level.Block);
        level.Host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    /// <summary>A frame between loads, as in the game: the last load's parts have started before they go.</summary>
    [IterationSetup(Target = nameof(LoadSavedCar))]
    public void FrameBeforeLoad() => level.Host.RunFrame();

    /// <summary>The car's parts go back to the inventory and the saved car is built again.</summary>
    [Benchmark]
    public void LoadSavedCar() => level.Car.Load(model);

    /// <summary>One more cube copied, added beside the car and destroyed again (copy and destroy included).</summary>
    [Benchmark]
    public void AddOnePartAndTakeItOff()
    {
        var part = ObjectCopier.Copy(level.Block, nextSlot, Quaternion.Identity);
        CarBuildUtils.AddPartToCar(part, level.Car);
        part.DestroyNow();
    }

    /// <summary>The pointer far from the spread car: both stages and the half turn search every free point.</summary>
    [Benchmark]
    public void SnapWithNothingInReach() => level.Builder.SnapDraggable(new Vector3(45f, 0.2f, 45f), putOnGround: true);
}

/// <summary>Leaving build mode with a spread car of 10 to 500 cubes (all but one fall off); each iteration starts from the restored car.</summary>
[MemoryDiagnoser]
public class BuildScaleEndBuildBench
{
    private BuildBenchLevel level = null!;

    [Params(10, 100, 250, 500)]
    public int Parts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new BuildBenchLevel();
        level.BuildCar(Parts, 2f);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [IterationSetup]
    public void Restore()
    {
        level.Host.RunFrame();
        level.Builder.StartBuild();
        level.Host.RunFrame();
    }

    [Benchmark]
    public void EndBuild() => level.Builder.EndBuild();
}
