/*
 * Builds a small level from scene objects in code, so that flow tests can drive a real game
 * manager and look at what it did. Create works from the leaves inward: canvas, screens and
 * dialogs first, then camera, car and builder, then the manager that receives them all, and last
 * the intro camera, which needs the manager. The instance hands the same objects to the test,
 * counts the StartDrive events raised after it was built, and reads menu and dialog visibility
 * from the View components Create attached.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;
using utils;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The objects a level's game manager works with, built straight into the running scene.</summary>
internal sealed class TestLevel
{
    public required GameManager Manager { get; init; }
    public required CameraController Camera { get; init; }
    public required DriveController Drive { get; init; }
    public required LevelUI Screens { get; init; }
    public required UiManager Ui { get; init; }
    public required QuestScoreDialog Dialog { get; init; }
    /// <summary>
    /// Null when Create was called with countdown set to false; Goal, Intro and Follow depend on
    /// their own flags in the same way.
    /// </summary>
    public StartCountDown? CountDown { get; init; }
    public ColliderChecker? Goal { get; init; }
    public IntroCamera? Intro { get; init; }
    public FollowCamera? Follow { get; init; }

    /// <summary>How many times the player was handed the car.</summary>
    public int StartDriveCount { get; private set; }

    /// <summary>
    /// The defaults give a plain level with a countdown and a goal, but no intro flight, no follow
    /// camera and no quest.
    /// </summary>
    public static TestLevel Create(bool countdown = true, bool goal = true, bool intro = false, bool follow = false, bool quest = false)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var screens = new SceneObject("screens", canvas.Node).AddComponent<LevelUI>();
        screens.buildView = new SceneObject("build view", screens.Node);
        screens.driveView = new SceneObject("drive view", screens.Node);
        screens.inventoryDrawer = new SceneObject("parts drawer", screens.buildView.Node).AddComponent(new Drawer { ClosedPosition = new Vector2(0, -200) });
        // Both views start switched off, so a test that finds one active knows the flow turned it
        // on.
        screens.buildView.SetActive(false);
        screens.driveView.SetActive(false);

        var ui = new SceneObject("ui", canvas.Node).AddComponent<UiManager>();
        ui.winMenu = new SceneObject("win menu", ui.Node);
        ui.winMenu.AddComponent<View>();
        ui.winMenu.SetActive(false);
        ui.DisableUiOverlay = new SceneObject("overlay", ui.Node);
        ui.DisableUiOverlay.SetActive(false);
        var dialogObject = new SceneObject("quest score", ui.Node);
        dialogObject.AddComponent<View>();
        // Hidden before the dialog component is added. The two labels are created while the
        // initializer runs, so they are already in place when the dialog is attached.
        dialogObject.SetActive(false);
        ui.questScoreDialog = dialogObject.AddComponent(new QuestScoreDialog
        {
            timeText = new SceneObject("time", dialogObject.Node).AddComponent<Label>(),
            scoreText = new SceneObject("score", dialogObject.Node).AddComponent<Label>(),
        });

        StartCountDown? countDown = null;
        if (countdown)
        {
            var label = new SceneObject("countdown", canvas.Node);
            label.AddComponent<Label>();
            label.SetActive(false);
            countDown = label.AddComponent<StartCountDown>();
        }

        ColliderChecker? checker = goal ? new SceneObject("goal").AddComponent<ColliderChecker>() : null;
        var cameraObject = new SceneObject("camera");
        // The main camera, its controller and the optional follow camera share one scene object.
        var viewCamera = cameraObject.AddComponent(new Camera { IsMain = true });
        var camera = cameraObject.AddComponent<CameraController>();
        FollowCamera? followCamera = follow ? cameraObject.AddComponent<FollowCamera>() : null;

        var car = new SceneObject("car");
        car.AddComponent<RigidBody>();
        var drive = car.AddComponent<DriveController>();
        var menu = new SceneObject("build menu");
        SceneObject Button(string name) => new(name, menu.Node);
        var builder = new SceneObject("builder").AddComponent(new CarBuilder
        {
            buildMenuPanel = menu,
            placePartButton = Button("place"),
            connectPartButton = Button("connect"),
            rotateXButton = Button("rotate x"),
            rotateYButton = Button("rotate y"),
            rotateZButton = Button("rotate z"),
            removePartButton = Button("remove"),
            car = car.AddComponent<Car>(),
            camera = viewCamera,
            looseParts = new SceneObject("loose parts"),
        });

        // Every reference is set in the initializer, so the manager is complete before
        // AddComponent attaches it. The follow camera, countdown and goal may be null here.
        var manager = new SceneObject("game").AddComponent(new GameManager
        {
            carBuilder = builder,
            levelUI = screens,
            cameraController = camera,
            vehicleCameraController = followCamera,
            startCountDown = countDown,
            driveController = drive,
            uiManager = ui,
            winColliderChecker = checker,
            isQuest = quest,
        });

        // The intro camera and the manager refer to each other, so the manager has to exist first
        // and gets its introCamera afterwards.
        IntroCamera? introCamera = null;
        if (intro)
        {
            var flight = new SceneObject("intro");
            flight.AddComponent(new Camera());
            introCamera = flight.AddComponent(new IntroCamera { gameManager = manager });
            manager.introCamera = introCamera;
        }

        var level = new TestLevel
        {
            Manager = manager, Camera = camera, Drive = drive, Screens = screens, Ui = ui,
            Dialog = ui.questScoreDialog, CountDown = countDown, Goal = checker, Intro = introCamera, Follow = followCamera,
        };
        // Subscribed after everything is built, so a StartDrive raised during construction would
        // not be counted.
        GameEvents.StartDrive += level.CountStartDrive;
        return level;
    }

    private void CountStartDrive() => StartDriveCount++;

    public bool WinMenuShown => Ui.winMenu.GetComponent<View>()!.IsVisible;
    public bool DialogShown => Dialog.GetComponent<View>()!.IsVisible;

    /// <summary>One car part touching the goal, as the physics reports it.</summary>
    public void CarPartEntersGoal()
    {
        // Calls the trigger handler directly, so no physics step is needed. The level must have
        // been created with a goal, otherwise Goal is null and this throws.
        var part = new SceneObject("car part") { Layer = LayerConstants.CAR_PART_LAYER };
        Goal!.OnTriggerEnter(part.AddComponent<BoxCollider>());
    }
}
