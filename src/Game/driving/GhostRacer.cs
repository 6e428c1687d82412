using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Persistence;
using carsave;

namespace Boltwork.Game.Driving;

/// <summary>
/// Records every drive of a timed level at the physics rate and keeps the run that set the best
/// time; on the next attempts that run's ghost drives beside the player from "Go !": a see-through
/// copy of its car, without colliders or bodies, so nothing touches it.
/// </summary>
public sealed class GhostRacer : Component
{
    public const float GhostAlpha = 0.35f;
    public const string GhostName = "ghost";

    public GameManager gameManager = null!;
    public Car car = null!;

    /// <summary>The level whose ghost this is; the current level when not set.</summary>
    public string? levelId;

    [NotCopied] private GhostRun? recording;
    [NotCopied] private GhostRun? best;
    [NotCopied] private SceneObject? ghost;
    [NotCopied] private int frame;

    public SceneObject? Ghost => ghost.Exists() ? ghost : null;

    public GhostRun? Recording => recording;

    private string? LevelId => levelId ?? LevelManager.currentLevelId;

    protected override void OnPhysicsStep()
    {
        if (gameManager.gameState != GameState.DRIVING)
        {
            return;
        }
        if (recording == null) BeginRun();
        if (recording!.Count < GhostCodec.MaxSteps) recording.Add(car.Node.Position, car.Node.Rotation);
        MoveGhost();
    }

    protected override void OnFrame()
    {
        var state = gameManager.gameState;
        if (state == GameState.WIN && recording != null) EndRun();
        else if (state is GameState.BUILDING or GameState.STARTING && (recording != null || ghost.Exists())) Stop();
    }

    protected override void OnDestroyed() => RemoveGhost();

    private void BeginRun()
    {
        recording = new GhostRun { StepSeconds = GameTime.FixedDeltaTime };
        if (car.carBody.Exists()) recording.ModelText = ModelSerializer.SerializeModel(car.Save());
        frame = 0;
        RemoveGhost();
        var id = LevelId;
        best = id != null ? GhostStore.Load(id) : null;
        if (best != null && best.Count > 0) ghost = BuildGhost(best);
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
        RemoveGhost();
    }

    private void MoveGhost()
    {
        if (!ghost.Exists() || best == null) return;
        // At the end of its run the ghost waits at the goal.
        int i = Math.Min(frame, best.Count - 1);
        ghost!.Node.SetPositionAndRotation(best.Positions[i], best.Rotations[i]);
        frame++;
    }

    private void RemoveGhost()
    {
        if (ghost.Exists()) ghost!.Destroy();
        ghost = null;
    }

    /// <summary>The run's car as display copies of its parts (no physics, no snap points), see-through, placed at the run's start.</summary>
    private static SceneObject? BuildGhost(GhostRun run)
    {
        ModelData model;
        try
        {
            model = SharedModelText.Read(run.ModelText);
        }
        catch (Exception e) when (e is ModelTooLarge or UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            DevLog.Warning("The ghost's car could not be read: " + e.Message);
            return null;
        }
        var root = new SceneObject(GhostName);
        var body = new SceneObject("body", root.Node);
        body.Node.LocalPosition = model.position?.ToVector3() ?? Vector3.Zero;
        ModelDisplay.BuildModel(body.Node, model);
        ObjectUtils.SetLayerRecursively(root, 0);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.Color = renderer.Color.WithAlpha(GhostAlpha);
        foreach (var outline in root.GetComponentsInChildren<Outline>(includeInactive: true)) outline.Enabled = false;
        root.Node.SetPositionAndRotation(run.Positions[0], run.Rotations[0]);
        return root;
    }
}
