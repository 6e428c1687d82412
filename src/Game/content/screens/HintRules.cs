using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// When each of a level's hints still speaks of what is going on, and where it may stand. A hint whose
/// moment has passed is dropped rather than shown late ("Go back to Build" is not said in build mode,
/// "Green means it fits" not over a red part, whose reason is said instead).
/// </summary>
internal static class HintRules
{
    private static readonly (Vector2, Vector2) UpperLeft = (ScreenKit.TopLeft, new Vector2(20, -182));
    private static readonly (Vector2, Vector2) UpperRight = (ScreenKit.TopRight, new Vector2(-20, -124));
    private static readonly (Vector2, Vector2) OverPartsLeft = (ScreenKit.BottomLeft, new Vector2(20, 200));
    private static readonly (Vector2, Vector2) AboveMirror = (ScreenKit.BottomRight, new Vector2(-20, 206));
    private static readonly (Vector2, Vector2) Middle = (ScreenKit.Centre, new Vector2(0, 60));

    /// <summary>The places a hint may take, best first; its first is where it is built.</summary>
    public static (Vector2 Anchor, Vector2 Offset)[] Places(string hint) => hint switch
    {
        "startBuild" or "placeCarPart" => [UpperLeft, UpperRight, OverPartsLeft],
        "startDrive" => [AboveMirror, UpperRight, UpperLeft],
        "driveController" => [Middle],
        _ => [UpperLeft, UpperRight],
    };

    public static void Apply(LevelScreens s, CarBuilder builder, GameManager game)
    {
        var queue = s.HintQueue;
        foreach (var (key, view) in s.Hints) queue.places[view] = Places(key);
        bool Building() => builder.isBuilding;
        bool InHand() => builder.draggedObject.Exists();
        bool Driving() => game.gameState is GameState.STARTING or GameState.DRIVING;
        queue.appliesWhile[s.Hints["startBuild"]] = () => Building() && !InHand() && (!builder.car.carBody.Exists() || builder.car.carBody!.ChildCount == 0);
        queue.appliesWhile[s.Hints["placeCarPart"]] = () => Building() && InHand() && builder.BlockedReason == null;
        queue.appliesWhile[s.Hints["startDrive"]] = () => Building() && !InHand() && Wheels(builder) >= 4;
        queue.appliesWhile[s.Hints["driveController"]] = Driving;
        queue.appliesWhile[s.Hints["pickItem"]] = () => game.gameState == GameState.DRIVING;
        queue.appliesWhile[s.Hints["modifyCar"]] = () => !Building();
    }

    private static int Wheels(CarBuilder builder)
    {
        var body = builder.car.carBody;
        return body.Exists() ? body!.Owner.GetComponentsInChildren<WheelMotorProperties>().Count : 0;
    }
}
