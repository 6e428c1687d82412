using Boltwork.Game.Flow;

namespace Boltwork.Game.Content;

/// <summary>
/// A player made of code: it takes over the engine's input and, between frames, looks at the scene
/// and the screen and decides what the pointer and the keys do in the next frame. The play itself
/// is a step-wise script (one step per frame); the host calls <see cref="AfterFrame"/> after each frame.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>Frames the run goes on after the win, so the last picture shows the win screen settled.</summary>
    public const int FramesAfterWin = 45;

    /// <summary>Frames a headless run without --frames gives the script: the whole level at 60 frames a second takes well under this.</summary>
    public const int MaxFrames = 200 * 60;

    private readonly IEnumerator<object?> steps;
    private int framesSinceWin = -1;

    private ScriptedPlayer(Engine engine, ScriptedInput input, LevelPlan plan)
    {
        Engine = engine;
        Input = input;
        engine.InputSource = input;
        steps = new LevelPlay(new PlayerHands(engine, input), plan).Play().GetEnumerator();
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }

    /// <summary>The level was won; the run ends a little later when <see cref="QuitWhenDone"/> is set.</summary>
    public bool Won { get; private set; }

    /// <summary>The script ran out of things to do (won, or gave up: see <see cref="Failure"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>Where the car stood in the frame the level was won.</summary>
    public Vector3? CarAtWin { get; private set; }

    /// <summary>Why the script gave up, if it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>Ask the host to stop a few frames after the win, or at once when the script gives up.</summary>
    public bool QuitWhenDone { get; init; } = true;

    /// <summary>Takes over the engine's input; the host calls <see cref="AfterFrame"/> after every frame.</summary>
    public static ScriptedPlayer Attach(Engine engine, bool quitWhenDone = true, string levelId = "Level 1") =>
        new(engine, new ScriptedInput(), PlanOf(levelId)) { QuitWhenDone = quitWhenDone };

    private static LevelPlan PlanOf(string levelId) => levelId switch
    {
        "Level 1" => FirstLevel.Plan,
        "Quest1" => QuestLevel.Plan,
        _ => throw new ArgumentException($"The scripted player plays \"Level 1\" and \"Quest1\", not \"{levelId}\"."),
    };

    public void AfterFrame()
    {
        if (framesSinceWin >= 0)
        {
            if (++framesSinceWin >= FramesAfterWin && QuitWhenDone) Engine.QuitRequested = true;
            return;
        }
        if (Finished) return;
        try
        {
            if (!steps.MoveNext()) Finish(null);
        }
        catch (AutoplayFailed e)
        {
            Finish(e.Message);
        }
        if (GameManager.Instance is { gameState: GameState.WIN })
        {
            Won = true;
            Finish(null);
            framesSinceWin = 0;
            CarAtWin = GameManager.Instance.carBuilder.car.Node.Position;
            DevLog.Info($"Autoplay: the level is won at frame {Engine.FrameCount}, the car at {CarAtWin}.");
        }
    }

    private void Finish(string? failure)
    {
        if (Finished) return;
        Finished = true;
        Failure = failure;
        Input.Release();
        foreach (var key in PlayerHands.DriveKeys) Input.Let(key);
        if (failure != null)
        {
            DevLog.Warning("Autoplay gave up: " + failure);
            if (QuitWhenDone) Engine.QuitRequested = true;
        }
    }
}

/// <summary>The script met a screen it cannot get past.</summary>
internal sealed class AutoplayFailed(string message) : Exception(message);
