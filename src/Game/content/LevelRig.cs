using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Game.Inventory;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;
using ui;

namespace Boltwork.Game.Content;

/// <summary>
/// Turns a level plan into the running scene: the scenery, the build platform, the car with its
/// controllers, the camera, the goal, the collectables, the screens and the managers that tie them
/// together. Every level is built the same way; the plans differ. What it builds is handed what it
/// needs here (the car, the course, the run), so nothing searches the scene for it later.
/// </summary>
internal static class LevelRig
{
    /// <summary>
    /// LevelKeys.LeaveLevel loads the scene by this name, so the two must stay in step with the
    /// name the scene goes by.
    /// </summary>
    public const string StartSceneName = "Start";

    public static void Build(LevelPlan plan, GameRun run)
    {
        // The first of the level's objects, so that when the level goes it is the first to go and
        // still finds the car and the builder to keep (roots go in the order they were made).
        var keeper = new SceneObject("kept car");
        keeper.SetActive(false);
        Scenery.BeginCourse(run);
        var scenery = SceneryBuiltBy(plan.BuildScenery);
        var platform = BuildPlatform(plan);
        scenery.Add(platform);
        var course = MapCourse(plan);
        var looseParts = new SceneObject("loose parts");
        var car = BuildCar(plan, run, course);
        var camera = BuildCamera(plan, car);
        camera.GetComponent<CameraController>()!.blockers = new ViewBlockers(scenery.SelectMany(o => o.GetComponentsInChildren<Renderer>()));
        var goal = BuildGoal(plan);
        var collectables = plan.Collectables.Select(c => BuildCollectable(PartCatalogue.Get(run, c.ItemId), c.Position)).ToList();
        var screens = LevelScreenBuilder.Build(plan);

        var level = new SceneObject("level");
        var inventory = level.AddComponent(new InventoryManager
        {
            ItemSlots = plan.StartingParts.Select(p => new InventoryItemSlot { Item = PartCatalogue.Get(run, p.ItemId), Count = p.Count }).ToList(),
            ContentPanel = screens.PartsContent,
            PartSelectorPrefab = PartTile.Template(),
        });

        screens.BuildMenuPanel.AddComponent(new BuildMenu { followTarget = true, keepClearOfTarget = true });
        var builder = level.AddComponent(new CarBuilder
        {
            buildMenuPanel = screens.BuildMenuPanel,
            placePartButton = screens.PlaceButton,
            connectPartButton = screens.ConnectButton,
            rotateXButton = screens.RotateXButton,
            rotateYButton = screens.RotateYButton,
            rotateZButton = screens.RotateZButton,
            removePartButton = screens.RemoveButton,
            movePartButton = screens.MoveButton,
            car = car.GetComponent<Car>()!,
            buildPlatform = platform,
            camera = camera.GetComponent<Camera>()!,
            looseParts = looseParts,
            partsMenu = screens.InventoryDrawer.Owner,
        });
        car.GetComponent<Car>()!.inventoryManager = inventory;
        inventory.builder = builder;
        inventory.keepTilesInPlace = true;
        var session = level.AddComponent(new BuildSession { builder = builder });

        screens.BuildView.GetComponent<BuildViewCurtain>()!.builder = builder;
        BuildMirrorPlane(plan, session);
        var levelUi = screens.Canvas.Owner.AddComponent(new LevelUI { buildView = screens.BuildView, driveView = screens.DriveView, inventoryDrawer = screens.InventoryDrawer });
        var questBoard = screens.QuestBoard.AddComponent(new QuestLeaderboard { boardText = screens.QuestBoardText, panel = screens.QuestBoard, recorder = car.GetComponent<RunRecorder>() });
        var questDialog = screens.QuestDialog.AddComponent(new QuestScoreDialog { timeText = screens.QuestTime, scoreText = screens.QuestScore, leaderboard = plan.IsQuest ? questBoard : null });
        var uiManager = screens.Canvas.Owner.AddComponent(new UiManager
        {
            winMenu = screens.WinMenu, DisableUiOverlay = screens.Overlay, questScoreDialog = questDialog,
            recordLabels = { screens.WinRecord, screens.QuestRecord },
        });

        StartCountDown? countdown = null;
        if (plan.Countdown) countdown = screens.CountdownLabel.Owner.AddComponent(new StartCountDown());

        var game = level.AddComponent(new GameManager
        {
            carBuilder = builder,
            levelUI = levelUi,
            cameraController = camera.GetComponent<CameraController>()!,
            startCountDown = countdown,
            driveController = car.GetComponent<DriveController>()!,
            uiManager = uiManager,
            winColliderChecker = goal,
            isQuest = plan.IsQuest,
            keepsRecords = run.KeepsRecords,
            runRecorder = car.GetComponent<RunRecorder>(),
        });
        if (plan.IntroFlight != null) game.introCamera = BuildIntro(plan.IntroFlight, game);
        if (plan.Goal != null) BuildGoalArrow(car, course, game);
        var recovery = car.GetComponent<CarRecovery>()!;
        recovery.course = course;
        recovery.cameraController = camera.GetComponent<CameraController>();
        if (plan.Stars is { } stars) AddStarJudge(level, stars, game, car, collectables, screens);
        if (plan.Cargo is { } cargo) level.AddComponent(new CargoLoad { gameManager = game, car = car.GetComponent<Car>(), mass = cargo.Mass, size = cargo.Size });

        level.AddComponent(new TutorialManager
        {
            startBuildTutorialView = screens.Hints["startBuild"],
            placeCarPartTutorialView = screens.Hints["placeCarPart"],
            startDriveTutorialView = screens.Hints["startDrive"],
            driveControllerTutorialView = screens.Hints["driveController"],
            pickItemTutorialView = screens.Hints["pickItem"],
            modifyCarTutorialView = screens.Hints["modifyCar"],
            carBuilder = builder,
        });

        var pause = level.AddComponent(new PauseMenu { gameManager = game, dialog = screens.PauseMenu, settings = screens.PauseSettings });
        if (plan.IsQuest) screens.QuestClock.Owner.AddComponent(new QuestClock { gameManager = game, label = screens.QuestClock });
        if (plan.IsQuest) level.AddComponent(new GhostRacer { gameManager = game, car = car.GetComponent<Car>()! });
        BindButtons(screens, game, builder, session, car, run);
        BindPauseButtons(screens, pause);
        var fitReason = FitReasonLabel.Build(screens.Canvas, builder);
        HintRules.Apply(screens, builder, game);
        if (fitReason.panel != null) screens.HintQueue.keepClear.Add(fitReason.panel.Owner);
        screens.Canvas.Owner.AddComponent(new PickFlight { canvas = screens.Canvas, target = screens.InventoryDrawer.Owner.GetComponent<UiRect>() });
        var keys = level.AddComponent(new LevelKeys { gameManager = game, pauseMenu = pause });
        keys.panels.AddRange(screens.Hints.Values);
        var manager = AddModelScreens(screens, keys, car.GetComponent<Car>()!, inventory, builder);
        var kept = keeper.AddComponent(new KeptCar { levelId = run.Level.CurrentLevelId ?? plan.Title, builder = builder, inventory = inventory, models = manager, events = run.Events, keeps = run.KeepsRecords });
        kept.collectables.AddRange(collectables);
        keeper.SetActive(true);
        WireDriving(screens, car);
        level.AddComponent(new BuildKeys { gameManager = game, session = session, screens = screens, pauseMenu = pause });
        level.AddComponent(new ControlsKey { controls = screens.Controls });
        level.AddComponent(new KeyboardPlacement { builder = builder });
    }

    /// <summary>
    /// The still scenery a level's plan builds: the objects it adds at the top of the scene, made
    /// before anything that moves. The camera keeps its view of the car clear of them.
    /// </summary>
    private static List<SceneObject> SceneryBuiltBy(Action build)
    {
        var marker = new SceneObject("scenery");
        var roots = marker.Scene.Roots;
        int first = roots.Count;
        build();
        var built = new List<SceneObject>();
        for (int i = first; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<RigidBody>() == null) built.Add(roots[i]);
        return built;
    }

    /// <summary>A campaign course's stars: judged at the win, kept with the course's records, shown in the win menu.</summary>
    private static void AddStarJudge(SceneObject level, StarRules stars, GameManager game, SceneObject car, List<Pickable> collectables, LevelScreens screens)
    {
        var judge = level.AddComponent(new StarJudge
        {
            gameManager = game,
            car = car.GetComponent<Car>(),
            par = stars.Par,
            partBudget = stars.PartBudget,
        });
        judge.collectables.AddRange(collectables);
        judge.show = (earned, fresh) =>
        {
            screens.WinStars?.Show(earned, fresh);
            if (game.lastWinStats is { } win) screens.WinText.Text = "Your time: " + LevelRecords.TimeText(win.playTime);
        };
    }

    /// <summary>The course's map: the platform is paved too, and a car starts on it facing down the road.</summary>
    private static CourseMap MapCourse(LevelPlan plan)
    {
        var map = Scenery.Map;
        // The paved area takes the platform's X and Z sizes, so its whole footprint counts as
        // road.
        Scenery.Paved(plan.PlatformCentre, 0f, plan.PlatformSize.X, plan.PlatformSize.Z);
        map.StartPosition = plan.PlatformCentre;
        map.StartForward = Axis.Forward;
        // Without a goal in the plan the map's Goal is left as it was; Build then makes no arrow
        // either.
        if (plan.Goal is { } goal) map.Goal = goal.Centre;
        return map;
    }

    /// <summary>An arrow floating over the car that points at the next checkpoint or the goal.</summary>
    private static void BuildGoalArrow(SceneObject car, CourseMap course, GameManager game)
    {
        var arrow = new SceneObject("goal arrow");
        var shape = GoalArrow.BuildShape(arrow.Node);
        shape.SetActive(false);
        arrow.AddComponent(new GoalArrow { car = car.Node, course = course, game = game, shape = shape });
    }

    private static SceneObject BuildPlatform(LevelPlan plan)
    {
        var size = plan.PlatformSize;
        // Raised by half its height, so PlatformCentre is the middle of the underside and the top
        // lies at PlatformCentre plus size.Y, where BuildCar puts the car.
        var platform = Scenery.Slab("build platform", plan.PlatformCentre + new Vector3(0, size.Y * 0.5f, 0), size, new Color4(0.72f, 0.74f, 0.78f));
        foreach (var r in platform.GetComponents<Renderer>()) r.Surface = SurfacePattern.Tiles;
        // A ring of darker tiles marks the edge of the build area.
        foreach (var (offset, edge) in new[]
        {
            (new Vector3(0, 0, size.Z * 0.5f - 0.1f), new Vector3(size.X, 0.02f, 0.2f)),
            (new Vector3(0, 0, -size.Z * 0.5f + 0.1f), new Vector3(size.X, 0.02f, 0.2f)),
            (new Vector3(size.X * 0.5f - 0.1f, 0, 0), new Vector3(0.2f, 0.02f, size.Z)),
            (new Vector3(-size.X * 0.5f + 0.1f, 0, 0), new Vector3(0.2f, 0.02f, size.Z)),
        })
        {
            var stripe = new SceneObject("platform edge", platform.Node);
            // Offsets are from the slab's middle. Each strip is 0.2 wide and centred 0.1 inside
            // the edge, so its outer side is flush: with a size.Z of 10 it is centred at 4.9 and
            // covers 4.8 to 5. It is 0.02 thick and centred 0.01 above the top, so it rests on the
            // surface and does not flicker against it.
            stripe.Node.LocalPosition = offset + new Vector3(0, size.Y * 0.5f + 0.01f, 0);
            stripe.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = edge, Color = new Color4(0.98f, 0.62f, 0.16f) });
        }
        return platform;
    }

    /// <summary>The see-through sheet that shows the car's centre plane in mirror mode.</summary>
    private static void BuildMirrorPlane(LevelPlan plan, BuildSession session)
    {
        var marker = new SceneObject("mirror plane");
        var sheet = marker.AddComponent(new Renderer { Shape = MeshShape.Box, Color = new Color4(0.35f, 0.75f, 1f, 0.28f), Enabled = false });
        marker.AddComponent(new MirrorPlaneMarker { session = session, sheet = sheet, depth = plan.PlatformSize.Z * 0.9f });
    }

    private static SceneObject BuildCar(LevelPlan plan, GameRun run, CourseMap course)
    {
        var car = new SceneObject("car");
        car.Node.Position = plan.PlatformCentre + new Vector3(0, plan.PlatformSize.Y, 0);
        _ = new SceneObject(Car.BodyName, car.Node);
        var massCentre = new SceneObject("mass centre", car.Node);
        car.AddComponent(new RigidBody { Mass = 100f, IsKinematic = true });
        // The vehicle takes its centre of mass from the marker the drive set-up moves to the parts' mass centre.
        car.AddComponent(new VehicleController { CenterOfMassNode = massCentre.Node });
        // The levels' roads are drawn over the grass ground's one collider: the course says where it is paved.
        car.AddComponent(new TireEffects { PavedAt = point => course.Exists() && course.IsPaved(point) });
        car.AddComponent(new VehicleAudio { Mixer = run.Mixer, MixerGain = GameAudio.UiVolume });
        car.AddComponent(new ImpactSounds());
        car.AddComponent(new InputManager());
        car.AddComponent(new DriveController());
        car.AddComponent(new SpeedTracker());
        car.AddComponent(new CarRecovery());
        var carPart = car.AddComponent(new Car { MassCenterTransform = massCentre.Node });
        var recorder = car.AddComponent(new RunRecorder { car = carPart });
        car.GetComponent<DriveController>()!.recorder = recorder;
        car.GetComponent<CarRecovery>()!.recorder = recorder;
        return car;
    }

    private static SceneObject BuildCamera(LevelPlan plan, SceneObject car)
    {
        var obj = new SceneObject("camera");
        // The camera stands 9.4 behind and 3.8 above the platform centre and looks at a point 0.6
        // above it: a drop of 3.2 over 9.4, about 19 degrees downward.
        obj.Node.Position = plan.PlatformCentre + new Vector3(0, 3.8f, -9.4f);
        obj.Node.LookAt(plan.PlatformCentre + new Vector3(0, 0.6f, 0));
        // The mask is every layer except BUTTON_MODEL_LAYER, so models on that layer stay out of
        // the level view. BuildIntro repeats the same lens and mask; change both together or the
        // picture jumps when the intro ends.
        obj.AddComponent(new Camera { IsMain = true, FieldOfView = 55f, NearPlane = 0.2f, FarPlane = 600f, CullingMask = ~(1 << LayerConstants.BUTTON_MODEL_LAYER) });
        var framing = obj.AddComponent(new DriveFraming());
        obj.AddComponent(new CameraController { target = car.Node, framing = framing });
        return obj;
    }

    /// <summary>
    /// Returns null for a plan without a goal, and GameManager is then given no checker.
    /// </summary>
    private static ColliderChecker? BuildGoal(LevelPlan plan)
    {
        if (plan.Goal is not { } goal) return null;
        var obj = new SceneObject("goal");
        obj.Node.Position = goal.Centre;
        // A trigger, so the car drives into the box and is not stopped by it.
        obj.AddComponent(new BoxCollider { Size = goal.Size, IsTrigger = true });
        return obj.AddComponent(new ColliderChecker());
    }

    /// <summary>A part lying in the level: a stripped copy of the part that a touch picks up.</summary>
    private static Pickable BuildCollectable(ItemData data, Vector3 position)
    {
        var obj = ObjectCopier.Copy(data.ItemPrefab!, position, Quaternion.Identity);
        obj.Name = "collectable " + data.ItemId;
        ObjectUtils.MakeUiModel(obj);
        // Off the car-part layer, so that a collectable lying in the goal never wins the level.
        ObjectUtils.SetLayerRecursively(obj, 0);
        // A ball, so that its turning leaves the physics world as it was: a turning box would change the
        // box round it, and with it the order the world meets its shapes in, from one frame to the next.
        obj.AddComponent(new SphereCollider { Radius = 0.9f, IsTrigger = true });
        var pickable = obj.AddComponent(new Pickable { ItemData = data });
        obj.AddComponent(new Hover());
        // Only its turn moves: an untouched build view is drawn at the calm rate, and only where the parts turn.
        obj.AddComponent(new CalmMotion());
        return pickable;
    }

    private static IntroCamera BuildIntro(IReadOnlyList<Keyframe> flight, GameManager game)
    {
        var obj = new SceneObject("intro camera");
        // Starts in the first key's pose, so the view is right even before the animation runs. The
        // flight needs at least one key: an empty list throws here.
        obj.Node.SetPositionAndRotation(flight[0].Position, flight[0].Rotation);
        obj.AddComponent(new Camera { FieldOfView = 55f, NearPlane = 0.2f, FarPlane = 600f, Depth = 5, CullingMask = ~(1 << LayerConstants.BUTTON_MODEL_LAYER) });
        var animation = new KeyframeAnimation { Keys = flight.ToList() };
        animation.Events.Add((0f, nameof(IntroCamera.OnStartAnimation)));
        // The events name methods of the IntroCamera added below, and nameof keeps the names right
        // through a rename. The last key's time serves as the end of the flight, so the keys must
        // be in time order.
        animation.Events.Add((flight[^1].Time, nameof(IntroCamera.OnFinishAnimation)));
        obj.AddComponent(animation);
        obj.AddComponent(new SkipOnTap { animation = animation });
        return obj.AddComponent(new IntroCamera { gameManager = game });
    }

    private static void BindButtons(LevelScreens s, GameManager game, CarBuilder builder, BuildSession session, SceneObject car, GameRun run)
    {
        s.DriveButton.onClick.AddListener(game.StartDriveMode);
        s.BuildButton.onClick.AddListener(game.StartBuildMode);
        var recovery = car.GetComponent<CarRecovery>()!;
        s.RecoverButton.onClick.AddListener(recovery.Recover);
        s.BackButton.onClick.AddListener(LevelKeys.AskToLeave);
        s.WinRetryButton.onClick.AddListener(() => { game.uiManager.HideWinMenu(); game.StartBuildMode(); });
        s.WinLevelsButton.onClick.AddListener(LevelKeys.LeaveLevel);
        s.QuestRetryButton.onClick.AddListener(() => { s.QuestDialog.SetActive(false); game.uiManager.questScoreDialog.RetryQuest(); });
        s.QuestLevelsButton.onClick.AddListener(LevelKeys.LeaveLevel);
        // The next level in the level list's order, where there is one the player may play.
        var next = run.Level.CurrentLevelId is { } current ? LevelSelectScreen.NextLevel(current) : null;
        foreach (var button in new[] { s.WinNextButton, s.QuestNextButton })
        {
            button.Owner.SetActive(next != null);
            if (next != null) button.onClick.AddListener(() => LevelKeys.StartLevel(next));
        }
        s.PlaceButtonControl.onClick.AddListener(builder.PutDraggedObject);
        s.ConnectButtonControl.onClick.AddListener(builder.PutDraggedObject);
        s.RotateXControl.onClick.AddListener(builder.RotateX);
        s.RotateYControl.onClick.AddListener(builder.RotateY);
        s.RotateZControl.onClick.AddListener(builder.RotateZ);
        s.RemoveControl.onClick.AddListener(builder.RemoveSelectedCarBodyPart);
        s.MoveControl.onClick.AddListener(builder.PickUpSelectedCarBodyPart);
        s.UndoButton.onClick.AddListener(session.Undo);
        s.RedoButton.onClick.AddListener(session.Redo);
        s.BuildView.AddComponent(new HistoryButtons { session = session, undo = s.UndoButton, redo = s.RedoButton });
        s.MirrorButton.onClick.AddListener(session.ToggleMirrorMode);
        s.MirrorButton.Owner.AddComponent(new MirrorButton
        {
            session = session,
            caption = s.MirrorButton.Owner.GetComponentInChildren<Label>(includeInactive: true),
            face = s.MirrorButton.Owner.GetComponent<Image>(),
        });
    }

    private static void BindPauseButtons(LevelScreens s, PauseMenu pause)
    {
        s.PauseButton.onClick.AddListener(pause.Pause);
        s.ResumeButton.onClick.AddListener(pause.Resume);
        s.RestartButton.onClick.AddListener(pause.Restart);
        s.PauseBuildButton.onClick.AddListener(pause.BackToBuild);
        s.PauseSettingsButton.onClick.AddListener(pause.OpenSettings);
        s.PauseControlsButton.onClick.AddListener(() => s.Controls.Show());
        s.PauseLevelsButton.onClick.AddListener(() => { pause.Resume(); LevelKeys.LeaveLevel(); });
    }

    /// <summary>The saved-models window and the gallery window, opened from the build view.</summary>
    private static Models.ModelsManager AddModelScreens(LevelScreens s, LevelKeys keys, Car car, InventoryManager inventory, CarBuilder builder)
    {
        var models = ModelsScreen.Build(s.Canvas.Node);
        var gallery = GalleryScreen.Build(s.Canvas.Node);
        var manager = ModelsScreen.AddManager(models, car, inventory, gallery);
        manager.carBuilder = builder;
        s.HintQueue.blockingViews.Add(models.View);
        s.HintQueue.blockingViews.Add(gallery.View);
        keys.panels.AddRange(new[] { models.View, gallery.View, gallery.DetailsView });
        GalleryScreen.Wire(gallery, manager);
        s.ModelsButton.onClick.AddListener(() => { gallery.View.Hide(); models.View.Toggle(); });
        s.GalleryButton.onClick.AddListener(() => { models.View.Hide(); gallery.View.Toggle(); });
        return manager;
    }

    private static void WireDriving(LevelScreens s, SceneObject car)
    {
        // The stick belongs to the screens and the input manager to the car, so they can be joined
        // only once both are built.
        car.GetComponent<InputManager>()!.driveInputJoystick = s.Stick;
        s.SpeedLabel.Owner.AddComponent(new UIDigitalValue());
        s.SpeedLabel.Owner.AddComponent(new SpeedUiUpdater { speedTracker = car.GetComponent<SpeedTracker>() });
    }
}
