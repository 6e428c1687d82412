using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Builds Level 1's car from the parts menu the way a player does: a long block in the middle of
/// the platform, a small wheel on each of the four cells of its sides and the cabin on its roof (the
/// booster stays in the menu: on this short course it only sends the car over the far edge). Each
/// part is dragged out of its tile to where it should go, let go, and fixed with the floating
/// menu's Place or Connect button.
/// </summary>
internal sealed class CarAssembly(PlayerHands hands)
{
    /// <summary>How far beside a side face the pointer aims at the platform for a wheel.</summary>
    private const float WheelAimOut = 0.25f;

    private static CarBuilder Builder => GameManager.Instance?.carBuilder ?? throw new AutoplayFailed("the level is gone");

    public IEnumerable<object?> Build()
    {
        foreach (var step in Put("long_block", "Place", PlatformMiddle)) yield return step;
        foreach (var (side, along) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            foreach (var step in Put("wheel_small", "Connect", () => BesideSide(side, along))) yield return step;
        if (HasInHand("cabin"))
            foreach (var step in Put("cabin", "Connect", () => ChassisPoint(Axis.Up, 1f))) yield return step;
    }

    private static bool HasInHand(string itemId) => InventoryManager.Instance()?.FindItem(itemId) is { Count: > 0 };

    /// <summary>Drags the part out of its tile towards a world point, lets go and presses the menu button; tries again a little aside if the button does not show.</summary>
    private IEnumerable<object?> Put(string itemId, string button, Func<Vector3> aim)
    {
        int before = PartsOnCar();
        var nudges = new[] { Vector2.Zero, new Vector2(0, -12), new Vector2(12, 0), new Vector2(-12, 0), new Vector2(0, 12) };
        foreach (var nudge in nudges)
        {
            var tile = FindTile(itemId) ?? throw new AutoplayFailed("no tile for " + itemId + " in the parts menu");
            var from = PlayerHands.CentreOf(tile.Owner);
            foreach (var step in hands.Drag(from, () => OnScreen(aim()) + nudge)) yield return step;
            Button? control = null;
            for (int i = 0; i < 20 && control == null; i++)
            {
                yield return null;
                control = PlayerHands.FindButton(button);
            }
            if (control == null)
            {
                DevLog.Info($"Autoplay: no {button} button for the {itemId} (snap {Builder.snapPoint?.Name ?? "none"}, in area {Builder.draggableIsInBuildPlatform}, overlapping {Builder.draggableIntersectsWithAny}); trying again.");
                continue;
            }
            foreach (var step in hands.Tap(PlayerHands.CentreOf(control.Owner))) yield return step;
            // The car settles onto the platform and the parts menu catches up.
            foreach (var step in PlayerHands.Wait(45)) yield return step;
            if (PartsOnCar() > before)
            {
                DevLog.Info($"Autoplay: the {itemId} is on the car.");
                yield break;
            }
        }
        throw new AutoplayFailed($"could not {button.ToLowerInvariant()} the {itemId}");
    }

    private static int PartsOnCar()
    {
        var body = Builder.car.carBody;
        return body.Exists() ? body!.Owner.GetComponentsInChildren<Item>().Count : 0;
    }

    private static Vector2 OnScreen(Vector3 world) =>
        PlayerHands.ScreenOf(Builder.camera, world) ?? throw new AutoplayFailed("the build spot is behind the camera");

    private static Vector3 PlatformMiddle()
    {
        var platform = Builder.buildPlatform!.GetComponentInChildren<Renderer>()!.Bounds;
        return new Vector3(platform.Center.X, platform.Max.Y, platform.Center.Z);
    }

    private static Item Chassis() =>
        Builder.car.carBody?.Owner.GetComponentsInChildren<Item>().FirstOrDefault(i => i.ItemData.ItemId == "long_block")
        ?? throw new AutoplayFailed("the long block is not on the car");

    /// <summary>The chassis' free snap point facing <paramref name="facing"/>, the one furthest along z when <paramref name="along"/> is positive (nearest when negative).</summary>
    private static SnapPoint ChassisSnap(Vector3 facing, float along)
    {
        var points = Chassis().Owner.GetComponentsInChildren<SnapPoint>()
            .Where(p => Vector3.Dot(p.FacingDirection, facing) > 0.9f)
            .OrderByDescending(p => p.IsFree)
            .ThenByDescending(p => p.Node.Position.Z * along)
            .ToList();
        return points.FirstOrDefault() ?? throw new AutoplayFailed("the long block has no point facing " + facing);
    }

    private static Vector3 ChassisPoint(Vector3 facing, float along) => ChassisSnap(facing, along).Node.Position;

    /// <summary>The platform just beside a side cell of the chassis: the ray there passes the block and lands by the cell.</summary>
    private static Vector3 BesideSide(float side, float along)
    {
        var point = ChassisSnap(new Vector3(side, 0, 0), along).Node.Position;
        return new Vector3(point.X + side * WheelAimOut, Builder.buildHeight, point.Z);
    }

    private static PartSelector? FindTile(string itemId)
    {
#pragma warning disable RS0030 // The scripted player looks at the screen as a player does.
        foreach (var tile in SceneQuery.All<PartSelector>())
#pragma warning restore RS0030
        {
            if (tile.Owner.IsDestroyPending) continue;
            if (tile.partPrefab?.GetComponent<Item>()?.ItemData.ItemId == itemId) return tile;
        }
        return null;
    }
}
