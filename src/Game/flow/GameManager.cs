using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Flow;

/// <summary>
/// Runs a level's play states: build mode, the countdown after the switch to drive mode, driving and
/// the win. It switches the cameras, the build-mode controller, the level screens and the drive
/// controller between the modes and times a quest.
/// </summary>
public sealed class GameManager : Component
{
    public CarBuilder carBuilder = null!;
    public LevelUI levelUI = null!;
    public CameraController cameraController = null!;
    public FollowCamera? vehicleCameraController;
    public StartCountDown? startCountDown;
    public DriveController driveController = null!;
    public UiManager uiManager = null!;
    public ColliderChecker? winColliderChecker;
    public IntroCamera? introCamera;
    public bool isQuest;

    /// <summary>Records each drive's inputs (a quest's run is verified by replaying them); optional.</summary>
    public RunRecorder? runRecorder;
    public GameState gameState = GameState.BUILDING;
    public DateTime playStartTime;

    /// <summary>Wall-clock time spent paused (by the pause menu, a pausing hint, anyone) since driving began; the quest clock stands still meanwhile.</summary>
    public TimeSpan pausedTime;

    private DateTime? pausedSince;

    /// <summary>The last win beat the level's best time (the first timed win does too).</summary>
    public bool lastWinWasRecord;

    /// <summary>The time of the last win; none before the first.</summary>
    public GameStats? lastWinStats;

    /// <summary>
    /// Wins may set records, ghosts and leaderboard runs. False in a run the game plays itself
    /// (scripted or headless): such a run is no player's time.
    /// </summary>
    public bool keepsRecords = true;

    /// <summary>Why the last win set no record, ghost or leaderboard run; null when it counted.</summary>
    public string? lastWinUncounted;

    public const string ScriptedRunText = "A run the game plays itself sets no record.";
    public const string FasterThanRealTimeText = "This run went faster than real time, so it sets no record.";

    /// <summary>Game time at "Go !", to tell a run played faster than real time from a real one.</summary>
    private float playStartGameTime;

    /// <summary>A quest is timed in real time: the run's wall clock, in UTC so that a change of the local clock's offset costs nothing.</summary>
    private DateTime WallClock() => Engine.WallTime.GetUtcNow().UtcDateTime;

    /// <summary>The level's game manager, searched afresh on every call; none outside a level.</summary>
#pragma warning disable RS0030 // A face the design names: it searches the loaded scene on every call.
    public static GameManager? Instance => SceneQuery.First<GameManager>();
#pragma warning restore RS0030

    protected override void OnStart()
    {
        // With an intro flight, build mode waits for the flight's end (IntroCamera.OnFinishAnimation).
        if (!introCamera.Exists()) StartBuildMode();
        driveController.driveEnabled = false;
        if (winColliderChecker.Exists()) winColliderChecker!.OnCarEnter += WinLevel;
        if (startCountDown.Exists()) startCountDown!.OnCountDownFinished += StartPlaying;
        Engine.Clock.PausedChanged += OnPausedChanged;
    }

    protected override void OnDestroyed()
    {
        Engine.Clock.PausedChanged -= OnPausedChanged;
        if (winColliderChecker.Exists()) winColliderChecker!.OnCarEnter -= WinLevel;
        if (startCountDown.Exists()) startCountDown!.OnCountDownFinished -= StartPlaying;
    }

    public void StartBuildMode()
    {
        if (vehicleCameraController.Exists())
        {
            vehicleCameraController!.Enabled = false;
            cameraController.Enabled = true;
        }
        cameraController.AllowControls = false;
        cameraController.desiredRotation = Euler.FromEuler(20f, 0f, 0f);
        cameraController.desiredDistance = 10f;
        cameraController.driveMode = false;
        if (runRecorder.Exists()) runRecorder!.Discard();
        carBuilder.StartBuild();
        levelUI.ShowBuildView();
        gameState = GameState.BUILDING;
        if (startCountDown.Exists()) startCountDown!.TerminateCountDown();
    }

    public void StartDriveMode()
    {
        if (vehicleCameraController.Exists())
        {
            cameraController.Enabled = false;
            vehicleCameraController!.Enabled = true;
        }
        cameraController.desiredRotation = Euler.FromEuler(30f, 0f, 0f);
        cameraController.desiredDistance = 25f;
        cameraController.driveMode = true;
        // The recorded car is the car at rest: no glide of the build left to finish under it.
        carBuilder.FinishSettling();
        if (runRecorder.Exists()) runRecorder!.BeginDrive(LevelManager.currentLevelId ?? "");
        carBuilder.EndBuild();
        levelUI.ShowDriveView();
        gameState = GameState.STARTING;
        if (!startCountDown.Exists())
        {
            StartPlaying();
            return;
        }
        driveController.driveEnabled = false;
        startCountDown!.BeginCountDown();
    }

    /// <summary>The player gets the car: at "Go !", or at once in a level without a countdown.</summary>
    public void StartPlaying()
    {
        cameraController.AllowControls = true;
        gameState = GameState.DRIVING;
        driveController.driveEnabled = true;
        GameEvents.InvokeStartDrive();
        playStartTime = WallClock();
        playStartGameTime = Engine.Clock.Time;
        pausedTime = TimeSpan.Zero;
        // The drive-controller hint may have paused the game as driving began.
        pausedSince = Engine.Clock.IsPaused ? playStartTime : null;
    }

    /// <summary>The quest clock stops and starts at the moment the game's time does, whoever paused it.</summary>
    private void OnPausedChanged()
    {
        if (gameState != GameState.DRIVING) return;
        bool paused = Engine.Clock.IsPaused;
        if (paused && pausedSince == null) pausedSince = WallClock();
        else if (!paused && pausedSince is { } since)
        {
            pausedTime += WallClock() - since;
            pausedSince = null;
        }
    }

    /// <summary>The quest clock: wall-clock time since driving began, without the time spent paused.</summary>
    public TimeSpan PlayTime
    {
        get
        {
            var now = WallClock();
            return now - playStartTime - pausedTime - (pausedSince is { } since ? now - since : TimeSpan.Zero);
        }
    }

    /// <summary>The goal reports every car part that enters it; only the first report while driving wins.</summary>
    public void WinLevel()
    {
        var stats = createGameStats();
        if (gameState != GameState.DRIVING) return;
        driveController.driveEnabled = false;
        gameState = GameState.WIN;
        if (runRecorder.Exists()) runRecorder!.Finish();
        LevelManager.UnlockNextLevels();
        lastWinWasRecord = false;
        lastWinStats = stats;
        lastWinUncounted = WhyUncounted(stats);
        if (lastWinUncounted != null) uiManager.ShowUncounted(lastWinUncounted);
        else if (LevelManager.currentLevelId is { } levelId)
        {
            bool newRecord = lastWinWasRecord = LevelRecords.RecordWin(levelId, stats, isQuest);
            uiManager.ShowRecord(newRecord, LevelRecords.BestTime(levelId));
        }
        SoundCues.Play(SoundCue.Win);
        if (winColliderChecker.Exists()) WinBurst.At(winColliderChecker!.Node.Position);
        if (isQuest) uiManager.ShowQuestScoreDialog(stats, submitOnline: lastWinUncounted == null);
        else uiManager.ShowWinMenu();
        DevLog.Info("Win level");
        Analytics.CustomEvent("winLevel", new Dictionary<string, object?> { ["levelName"] = LevelManager.currentLevelId });
    }

    public GameStats createGameStats() => GameStats.ForPlayTime(PlayTime);

    /// <summary>
    /// Null when the win may count. Game time beyond the wall-clock time of the run (a tenth more,
    /// and half a second for the frame that ends it) means the frames ran faster than real time:
    /// a headless run, a fixed frame step, a time scale above 1.
    /// </summary>
    private string? WhyUncounted(GameStats stats)
    {
        if (!keepsRecords) return ScriptedRunText;
        double gameSeconds = Engine.Clock.Time - playStartGameTime;
        return gameSeconds > stats.playTime.TotalSeconds * 1.1 + 0.5 ? FasterThanRealTimeText : null;
    }
}
