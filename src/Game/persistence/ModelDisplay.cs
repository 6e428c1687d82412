using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using carsave;

namespace Boltwork.Game.Persistence;

/// <summary>
/// Builds the small 3D picture of a model for tiles and the details panel: one display copy per
/// saved part, placed as on the car, on the tile-model layer, framed for a camera.
/// </summary>
public static class ModelDisplay
{
    public const float DegreesToRadians = 0.017453292f;

    /// <summary>Spawns the parts of the model under the parent, in order. Parts the level has no slot for are left out.</summary>
    public static void BuildModel(Node parent, ModelData model)
    {
        var parts = BuildStepwise(parent, model, LayerConstants.BUTTON_MODEL_LAYER);
        while (parts.MoveNext()) { }
        ObjectUtils.SetLayerRecursively(parent.Owner, LayerConstants.BUTTON_MODEL_LAYER);
    }

    /// <summary>
    /// The same one saved part at a time, so that a big model can be built over several frames: each
    /// step spawns the next part on <paramref name="layer"/> and answers it (null for a part the
    /// level has no slot for, which is left out).
    /// </summary>
    public static IEnumerator<Node?> BuildStepwise(Node parent, ModelData model, int layer)
    {
        var inventory = InventoryManager.Instance();
        foreach (var saved in model.items)
        {
            if (!SavedPose.TryRead(saved, out var position, out var rotation)) { yield return null; continue; }
            var slot = inventory?.FindItem(saved.itemId ?? "");
            var copy = slot != null ? SpawnDisplayCopy(slot.Item, parent) : null;
            if (copy == null)
            {
                DevLog.Warning($"No display model for part kind '{saved.itemId}'; the picture leaves it out.");
                yield return null;
                continue;
            }
            copy.LocalPosition = position;
            copy.LocalRotation = rotation;
            ObjectUtils.SetLayerRecursively(copy.Owner, layer);
            yield return copy;
        }
    }

    /// <summary>The part kind's display model, or a copy of the part stripped of its physics and snap points.</summary>
    private static Node? SpawnDisplayCopy(ItemData data, Node parent)
    {
        if (data.UiModelPrefab != null)
            return ObjectPool.Spawn(data.UiModelPrefab.Node, Vector3.Zero, Quaternion.Identity, parent);
        if (data.ItemPrefab == null) return null;
        var copy = ObjectPool.Spawn(data.ItemPrefab.Node, Vector3.Zero, Quaternion.Identity, parent);
        // At once, not at the end of the frame: a picture's part must never take part in the physics.
        foreach (var collider in copy.Owner.GetComponentsInChildren<Collider>(includeInactive: true)) collider.DestroyNow();
        foreach (var body in copy.Owner.GetComponentsInChildren<RigidBody>(includeInactive: true)) body.DestroyNow();
        foreach (var point in copy.Owner.GetComponentsInChildren<SnapPoint>(includeInactive: true))
            if (point.Owner.Exists()) point.Owner.DestroyNow();
        return copy;
    }

    /// <summary>
    /// Moves the holder so that its box centre lies on world +z from the camera, far enough for the
    /// whole box to fit the camera's field of view with the margin. World +z, not the camera's own
    /// forward: the tile cameras look along it.
    /// </summary>
    public static void Frame(Node holder, Camera camera, float margin)
    {
        // An empty model has no box; framing it would only throw the holder off.
        if (!HasPieces(holder)) return;
        var box = BoundsOf(holder);
        float r = box.Extents.Length();
        float d = r * margin / MathF.Sin(camera.FieldOfView * 0.5f * DegreesToRadians);
        holder.Position = camera.Node.Position + Axis.Forward * d + holder.Position - box.Center;
    }

    /// <summary>Shifts the holder's direct children so that their box centre lies on the holder's pivot, so it turns about the model's centre.</summary>
    public static void Recentre(Node holder)
    {
        if (!HasPieces(holder)) return;
        var box = BoundsOf(holder);
        var offset = holder.Position - box.Center;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).Position += offset;
    }

    private static bool HasPieces(Node holder) => holder.Owner.GetComponentInChildren<Renderer>(includeInactive: true) != null;

    /// <summary>
    /// The box around the renderers under the holder, as the object utilities measure it (the first
    /// one's box, grown by every later enabled one), but also while the holder is hidden: tiles are
    /// built into panels that may not be showing yet.
    /// </summary>
    public static Bounds BoundsOf(Node holder)
    {
        var renderers = holder.Owner.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = renderers[0].Bounds;
        for (int i = 1; i < renderers.Count; i++)
            if (renderers[i].Enabled) box.Encapsulate(renderers[i].Bounds);
        return box;
    }

    /// <summary>Takes the holder's pieces away: off the holder and hidden now (so they neither show nor count in its box), gone at the end of the frame.</summary>
    public static void Clear(Node holder)
    {
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            var piece = holder.GetChild(i);
            piece.Owner.SetActive(false);
            piece.SetParent(null, keepWorld: true);
            ObjectPool.Despawn(piece);
        }
    }
}
