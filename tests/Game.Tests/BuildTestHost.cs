using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;
using ui;
using utils;

namespace Boltwork.Game.Tests;

/// <summary>
/// A headless level for building: a 10 × 10 platform whose top is at y = 0, a camera looking down
/// on it from behind, the car with its vehicle components, the inventory, the build menu with its
/// buttons, the build-mode controller and its build session; plus small part templates (a unit cube with six outward
/// face points, a wheel) and helpers to press and drag the pointer.
/// </summary>
public sealed class BuildTestHost : IDisposable
{
    public const float PlatformSize = 10f;

    public BuildTestHost(float frameSeconds = 1f / 60f, bool withPhysics = true)
    {
        Run = new GameTestHost(frameSeconds, "build");
        if (withPhysics) PhysicsWorld.Install(Host.Engine);

        Block = MakeBlockTemplate("block");
        Wheel = MakeWheelTemplate("wheel");

        Platform = new SceneObject("platform");
        Platform.Node.Position = new Vector3(0, -0.1f, 0);
        Platform.AddComponent(new Renderer { MeshSize = new Vector3(PlatformSize, 0.2f, PlatformSize) });
        Platform.AddComponent(new BoxCollider { Size = new Vector3(PlatformSize, 0.2f, PlatformSize) });

        var cameraObject = new SceneObject("camera");
        cameraObject.Node.Position = new Vector3(0, 10, -10);
        cameraObject.Node.LookAt(Vector3.Zero);
        Camera = cameraObject.AddComponent(new Camera { IsMain = true });
        CameraController = cameraObject.AddComponent<CameraController>();

        var content = new SceneObject("parts menu");
        TileTemplate = Templates.Create("tile").AddComponent<PartSelector>();
        Inventory = new SceneObject("inventory").AddComponent(new InventoryManager
        {
            ContentPanel = content.Node,
            PartSelectorPrefab = TileTemplate,
            ItemSlots =
            {
                new InventoryItemSlot { Item = BlockData, Count = 20 },
                new InventoryItemSlot { Item = WheelData, Count = 4 },
            },
        });

        var carObject = new SceneObject("car");
        CarBody = carObject.AddComponent<RigidBody>();
        CarBody.Mass = 1f;
        Vehicle = carObject.AddComponent<VehicleController>();
        Tires = carObject.AddComponent<TireEffects>();
        Audio = carObject.AddComponent<VehicleAudio>();
        Drive = carObject.AddComponent<DriveController>();
        _ = new SceneObject(Car.BodyName, carObject.Node);
        var massCentre = new SceneObject("mass centre", carObject.Node);
        Car = carObject.AddComponent(new Car { MassCenterTransform = massCentre.Node, inventoryManager = Inventory });

        Loose = new SceneObject("loose parts");

        Menu = new SceneObject("build menu");
        Menu.AddComponent<BuildMenu>();
        SceneObject Button(string name) => new(name, Menu.Node);
        Builder = new SceneObject("builder").AddComponent(new CarBuilder
        {
            buildMenuPanel = Menu,
            placePartButton = Button("place"),
            connectPartButton = Button("connect"),
            rotateXButton = Button("rotate x"),
            rotateYButton = Button("rotate y"),
            rotateZButton = Button("rotate z"),
            removePartButton = Button("remove"),
            car = Car,
            buildPlatform = Platform,
            camera = Camera,
            looseParts = Loose,
        });
        Session = Builder.Owner.AddComponent(new BuildSession { builder = Builder });
        Host.RunFrame();
    }

    /// <summary>The engine and services under the level.</summary>
    public GameTestHost Run { get; }
    public HeadlessHost Host => Run.Host;
    public ScriptedInput Input => Host.Input;
    public string DataDir => Run.DataDir;

    public ItemData BlockData { get; } = new() { ItemId = "block" };
    public ItemData WheelData { get; } = new() { ItemId = "wheel" };
    public SceneObject Block { get; }
    public SceneObject Wheel { get; }
    public PartSelector TileTemplate { get; }

    public SceneObject Platform { get; }
    public Camera Camera { get; }
    public CameraController CameraController { get; }
    public InventoryManager Inventory { get; }
    public Car Car { get; }
    public RigidBody CarBody { get; }
    public VehicleController Vehicle { get; }
    public TireEffects Tires { get; }
    public VehicleAudio Audio { get; }
    public DriveController Drive { get; }
    public SceneObject Loose { get; }
    public SceneObject Menu { get; }
    public CarBuilder Builder { get; }
    public BuildSession Session { get; }

    public Node Body => Car.carBody!;

    public bool Shown(string button) => Menu.Node.Find(button)!.Owner.ActiveSelf;

    /// <summary>The buttons of the build menu that are shown, in menu order.</summary>
    public string[] ShownButtons() =>
        Menu.Node.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Owner.Name).ToArray();

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>The screen point the camera sees the world point at.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void PressAt(Vector3 world)
    {
        Input.MoveTo(ScreenOf(world)).Press();
        Frame();
    }

    public void DragTo(Vector3 world)
    {
        Input.MoveTo(ScreenOf(world));
        Frame();
    }

    public void Release()
    {
        Input.Release();
        Frame();
    }

    /// <summary>Drags a fresh copy out of the parts menu along the path and lets go, as the player does; returns the dragged copy.</summary>
    public SceneObject DragFromTile(SceneObject template, params Vector3[] path)
    {
        PressAt(new Vector3(0, 0, 4.5f));
        Builder.OnPartSelect(template);
        Builder.StartDragging(Vector3.Zero);
        foreach (var point in path) DragTo(point);
        Release();
        Frame(3);
        return Builder.draggedObject!;
    }

    /// <summary>Puts a copy of a template straight onto the car at a local pose, as the place button would.</summary>
    public SceneObject Place(SceneObject template, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var world = Body.TransformPoint(localPosition);
        var part = ObjectCopier.Copy(template, world, Body.Rotation * (localRotation ?? Quaternion.Identity));
        CarBuildUtils.AddPartToCar(part, Car);
        return part;
    }

    /// <summary>A unit cube: a body, a solid box, a box renderer and a face point on each face, facing outward.</summary>
    public SceneObject MakeBlockTemplate(string name, bool autorotate = false, Vector3[]? pointFacings = null, ItemData? data = null)
    {
        data ??= name == "block" ? BlockData : new ItemData { ItemId = name };
        var root = Templates.Create(name);
        root.Layer = LayerConstants.CAR_PART_LAYER;
        root.AddComponent(new Item { ItemData = data, autorotate = autorotate });
        root.AddComponent(new RigidBody { Mass = 10f, IsKinematic = true });
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        root.AddComponent(new Renderer());
        foreach (var facing in pointFacings ?? Faces) AddFacePoint(root, facing * 0.5f, facing);
        data.ItemPrefab = root;
        return root;
    }

    public static readonly Vector3[] Faces =
    [
        Axis.Right, -Axis.Right, Axis.Up, -Axis.Up, Axis.Forward, -Axis.Forward,
    ];

    public static SnapPoint AddFacePoint(SceneObject part, Vector3 localPosition, Vector3 facing)
    {
        var pointObject = new SceneObject("snap", part.Node);
        pointObject.Node.LocalPosition = localPosition;
        var up = MathF.Abs(facing.Y) > 0.5f ? Axis.Forward : Axis.Up;
        pointObject.Node.LocalRotation = Euler.LookRotation(facing, up);
        return pointObject.AddComponent(new SnapPoint { type = SnapPointType.Face, connectsWith = { SnapPointType.Face } });
    }

    /// <summary>A wheel: its motor settings on the root, a wheel collider, a visible tyre and a solid build shape; one point on its inner (-x) side.</summary>
    public SceneObject MakeWheelTemplate(string name, float power = 500f, float maxSpeed = 500f, float friction = 1f, float width = 1f)
    {
        var data = name == "wheel" ? WheelData : new ItemData { ItemId = name };
        var root = Templates.Create(name);
        root.AddComponent(new Item { ItemData = data });
        root.AddComponent(new RigidBody { Mass = 5f, IsKinematic = true });
        var colliderObject = new SceneObject("wheel collider", root.Node);
        var wheelCollider = colliderObject.AddComponent(new WheelCollider());
        wheelCollider.Enabled = false;
        var visual = new SceneObject("visual", root.Node);
        var tyre = new SceneObject("tyre", visual.Node);
        tyre.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.4f, 1f, 1f) });
        var build = new SceneObject("build shape", root.Node);
        var buildCollider = build.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1f, 1f) });
        root.AddComponent(new WheelMotorProperties
        {
            power = power,
            maxSpeed = maxSpeed,
            tireFriction = friction,
            tireWidth = width,
            wheelCollider = wheelCollider,
            wheelTransform = visual.Node,
            buildCollider = buildCollider,
        });
        AddFacePoint(root, new Vector3(-0.2f, 0, 0), -Axis.Right);
        data.ItemPrefab = root;
        return root;
    }

    public void Dispose()
    {
        Run.Dispose();
    }
}
