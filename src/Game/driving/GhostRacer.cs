using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Persistence;
using carsave;

namespace Boltwork.Game.Driving;

/// <summary>
/// Records every drive of a timed level at the physics rate and keeps the run that set the best
/// time; on the next attempts that run's ghost drives beside the player from "Go !": a see-through
/// copy of its car, without colliders or bodies, so nothing touches it. The stored ghost is read on
/// a worker and its car built a few parts a frame while the countdown runs, so "Go !" costs nothing.
/// </summary>
public sealed class GhostRacer : Component
{
    public const float GhostAlpha = 0.35f;
    public const string GhostName = "ghost";

    /// <summary>The time the ghost's car may take to build in one countdown frame.</summary>
    public const double BuildMillisecondsPerFrame = 2.0;

    public GameManager gameManager = null!;
    public Car car = null!;

    /// <summary>The level whose ghost this is; the current level when not set.</summary>
    public string? levelId;

    [NotCopied] private GhostRun? recording;
    [NotCopied] private GhostRun? best;
    [NotCopied] private GhostLoad? load;
    [NotCopied] private IEnumerator<Node?>? building;
    [NotCopied] private SceneObject? ghost;
    [NotCopied] private bool prepared;
    [NotCopied] private GameState seenState = GameState.BUILDING;

    // Physics steps since "Go !": the recorded run's pose number this many is where its car stood then.
    [NotCopied] private int step;

    public SceneObject? Ghost => ghost.Exists() ? ghost : null;

    public GhostRun? Recording => recording;

    private string? LevelId => levelId ?? LevelManager.currentLevelId;

    protected override void OnPhysicsStep()
    {
        if (gameManager.gameState != GameState.DRIVING) return;
        if (!prepared) Prepare();
        FinishPreparing();
        // Pose number n is where the car stands n steps after "Go !", before this step moves it.
        if (recording!.Count < GhostCodec.MaxSteps) recording.Add(car.Node.Position, car.Node.Rotation);
        step++;
    }

    protected override void OnFrame()
    {
        var state = gameManager.gameState;
        if (state == GameState.STARTING && seenState != GameState.STARTING) Prepare();
        if (state == GameState.STARTING) BuildSome();
        if (state == GameState.WIN && recording != null) EndRun();
        else if (state == GameState.BUILDING && (prepared || ghost.Exists())) Stop();
        seenState = state;
    }

    /// <summary>After this frame's steps: the ghost stands where the recorded car was drawn as long after "Go !".</summary>
    protected override void OnAfterFrame()
    {
        if (gameManager.gameState == GameState.DRIVING) MoveGhost();
    }

    protected override void OnDestroyed() => RemoveGhost();

    /// <summary>
    /// The car is final once the countdown starts: its model is taken for the recording now, and the
    /// stored ghost starts to be read on a worker.
    /// </summary>
    private void Prepare()
    {
        Stop();
        prepared = true;
        recording = new GhostRun { StepSeconds = GameTime.FixedDeltaTime };
        if (car.carBody.Exists()) recording.ModelText = ModelSerializer.SerializeModel(car.Save());
        step = 0;
        var id = LevelId;
        load = id != null ? GhostStore.Begin(id) : null;
        load?.StartInBackground();
    }

    /// <summary>Reads the stored ghost now if the worker has not yet (tests, whose frames run faster than the countdown's seconds).</summary>
    internal void FinishReadingGhost() => load?.Finish();

    /// <summary>A countdown frame's share of the ghost's car, once the worker has read it.</summary>
    private void BuildSome()
    {
        if (load == null || !load.IsDone) return;
        TakeLoaded();
        if (building == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < BuildMillisecondsPerFrame)
            if (!BuildNextPart()) break;
    }

    /// <summary>At "Go !" whatever the countdown did not get to is done at once (a level without a countdown, a fast headless run).</summary>
    private void FinishPreparing()
    {
        if (load != null)
        {
            load.Finish();
            TakeLoaded();
        }
        while (building != null && BuildNextPart()) { }
    }

    private void TakeLoaded()
    {
        var done = load!;
        load = null;
        if (done.Run == null)
        {
            if (LevelId is { } id) GhostStore.Drop(id, done.Failure);
            return;
        }
        best = done.Run.Count > 0 ? done.Run : null;
        if (best == null) return;
        if (done.Model == null)
        {
            DevLog.Warning(done.Failure ?? "The ghost's car could not be read.");
            return;
        }
        ghost = BeginGhost(best, done.Model, out building);
    }

    /// <summary>One more part of the ghost's car; false once it is complete.</summary>
    private bool BuildNextPart()
    {
        if (!ghost.Exists() || !building!.MoveNext())
        {
            building?.Dispose();
            building = null;
            return false;
        }
        if (building.Current is { } part) MakeSeeThrough(part);
        return true;
    }

    /// <summary>A won run that set the best time becomes the ghost to race.</summary>
    private void EndRun()
    {
        var run = recording!;
        recording = null;
        var id = LevelId;
        if (id == null || !gameManager.lastWinWasRecord || run.Count == 0 || run.Count >= GhostCodec.MaxSteps) return;
        try
        {
            GhostStore.Save(id, run);
        }
        catch (ArgumentException e)
        {
            DevLog.Warning("The run could not be kept as a ghost: " + e.Message);
        }
    }

    private void Stop()
    {
        recording = null;
        best = null;
        load = null;
        prepared = false;
        RemoveGhost();
    }

    /// <summary>
    /// Between the recorded poses of the last step, as far along as the car itself is drawn, so that
    /// a replay of the same drive covers the car frame for frame. At the end of its run the ghost
    /// waits at the goal.
    /// </summary>
    private void MoveGhost()
    {
        if (!ghost.Exists() || best == null) return;
        int to = Math.Min(step, best.Count - 1), from = Math.Max(0, Math.Min(step - 1, best.Count - 1));
        float along = to == from ? 1f : StepFraction();
        ghost!.Node.SetPositionAndRotation(
            Vector3.Lerp(best.Positions[from], best.Positions[to], along),
            // A step turns the car by a hair: the normalised blend draws the same turn, in plain arithmetic.
            Quaternion.Lerp(best.Rotations[from], best.Rotations[to], along));
    }

    private float StepFraction() => Engine.GetSystem<PhysicsWorld>()?.StepFraction ?? 1f;

    private void RemoveGhost()
    {
        building?.Dispose();
        building = null;
        if (ghost.Exists()) ghost!.Destroy();
        ghost = null;
    }

    /// <summary>The ghost's root at the run's start, its car's parts to come one by one (display copies: no physics, no snap points).</summary>
    private SceneObject BeginGhost(GhostRun run, ModelData model, out IEnumerator<Node?> parts)
    {
        var root = new SceneObject(GhostName, Engine);
        var body = new SceneObject("body", root.Node);
        body.Node.LocalPosition = model.position?.ToVector3() ?? Vector3.Zero;
        root.Node.SetPositionAndRotation(run.Positions[0], run.Rotations[0]);
        parts = ModelDisplay.BuildStepwise(body.Node, model, layer: 0);
        return root;
    }

    private static void MakeSeeThrough(Node part)
    {
        foreach (var renderer in part.Owner.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.Color = renderer.Color.WithAlpha(GhostAlpha);
        foreach (var outline in part.Owner.GetComponentsInChildren<Outline>(includeInactive: true)) outline.Enabled = false;
    }
}
