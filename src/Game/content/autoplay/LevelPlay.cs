using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Content;

/// <summary>
/// How the scripted player plays a level with a goal: it waits for build mode, taps the parts lying
/// within reach of the platform, builds a long block on four small wheels from the parts menu,
/// presses Drive!, waits out the countdown and drives along the level's route to the flag.
/// </summary>
internal sealed class LevelPlay(PlayerHands hands, LevelPlan plan)
{
    private const int Second = 60;

    public IEnumerable<object?> Play()
    {
        foreach (var step in PlayerHands.WaitUntil(InBuildMode, 30 * Second, "build mode")) yield return step;
        // The level camera glides to its build pose; a player waits for the picture to settle.
        foreach (var step in PlayerHands.Wait(Second)) yield return step;
        foreach (var step in PickCollectables()) yield return step;
        foreach (var step in new CarAssembly(hands).Build()) yield return step;
        foreach (var step in StartDriving()) yield return step;
        foreach (var step in new GoalDriver(hands, plan).Drive()) yield return step;
    }

    private static GameManager Game => GameManager.Instance ?? throw new AutoplayFailed("the level is gone");

    private static bool InBuildMode() =>
        GameManager.Instance is { } game && game.carBuilder.isBuilding && game.gameState == GameState.BUILDING
        && PlayerHands.FindButton("Drive!") != null;

    /// <summary>Taps every collectable within reach of the car, nearest first, until none is left.</summary>
    private IEnumerable<object?> PickCollectables()
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var car = utils.ObjectUtils.CalculateCentre(Game.carBuilder.car.Node);
#pragma warning disable RS0030 // The scripted player looks at the screen as a player does.
            var pickables = SceneQuery.All<Pickable>().Where(p => Vector3.Distance(p.Node.Position, car) <= Pickable.Reach - 0.5f).ToList();
#pragma warning restore RS0030
            if (pickables.Count == 0) yield break;
            var camera = Game.carBuilder.camera;
            var target = pickables.OrderBy(p => Vector3.Distance(p.Node.Position, camera.Node.Position)).First();
            var at = PlayerHands.ScreenOf(camera, target.Node.Position) ?? throw new AutoplayFailed("a collectable is behind the camera");
            foreach (var step in hands.Tap(at)) yield return step;
            foreach (var step in PlayerHands.Wait(10)) yield return step;
        }
        throw new AutoplayFailed("the collectables did not go when tapped");
    }

    private IEnumerable<object?> StartDriving()
    {
        var drive = PlayerHands.FindButton("Drive!") ?? throw new AutoplayFailed("no Drive! button");
        foreach (var step in hands.Tap(PlayerHands.CentreOf(drive.Owner))) yield return step;
        foreach (var step in PlayerHands.WaitUntil(() => Game.gameState == GameState.DRIVING, 10 * Second, "the countdown")) yield return step;
    }
}
