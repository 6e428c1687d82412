using carsave;

namespace Boltwork.Game.Building;

/// <summary>
/// Whether a model from outside the device (a shared code or file, a gallery car) would stand on the
/// build platform as building lets a car stand: every part's box inside the build area, and no two
/// parts' shapes deeper into each other than the overlap threshold. It is worked out from the part
/// templates posed where the load would put them, before anything is built. Parts the load would
/// leave out (a kind the level does not have, a position that is not finite) are left out here too.
/// </summary>
public static class ModelFit
{
    public const string OffThePlatformText = "That car does not fit on this build platform, so it cannot be loaded.";
    public const string PartsInsideEachOtherText = "Parts of that car are inside each other, so it cannot be loaded.";

    private readonly record struct Shape(Collider Collider, Vector3 Position, Quaternion Rotation, Bounds Box, int Part);

    /// <summary>Why the model cannot be loaded as building would allow, or null when it can.</summary>
    public static string? Refusal(CarBuilder builder, ModelData model)
    {
        var area = builder.BuildArea;
        var car = builder.car;
        if (area == null || !car.Exists()) return null;
        var root = car.Node;
        var bodyPosition = model.position?.ToVector3() ?? Vector3.Zero;
        // As the load does: a body position that is not finite reads as none.
        var bodyOffset = float.IsFinite(bodyPosition.X + bodyPosition.Y + bodyPosition.Z) ? root.TransformPoint(bodyPosition) - root.Position : Vector3.Zero;

        var shapes = new List<Shape>();
        var grid = new CellGrid();
        var colliders = new List<Collider>();
        for (int i = 0; i < model.items.Count; i++)
        {
            var saved = model.items[i];
            var template = car.inventoryManager?.FindItem(saved.itemId ?? "")?.Item.ItemPrefab;
            if (template == null || !SavedPose.TryReadQuietly(saved, out var localPosition, out var localRotation)) continue;
            var rotation = root.Rotation * localRotation;
            var position = root.Position + localPosition + bodyOffset;
            // Where the template's own pieces go when its root stands at this pose.
            Matrix4x4.Invert(template.Node.LocalToWorld, out var fromTemplate);
            var toPart = fromTemplate * Matrix4x4.CreateScale(template.Node.LocalScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var turn = rotation * Quaternion.Inverse(template.Node.Rotation);

            // As build mode tests the part in hand: the box around all its shown pieces.
            Bounds? box = null;
            foreach (var renderer in template.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (!LiveWithin(renderer, template) || (box != null && !renderer.Enabled)) continue;
                var piece = renderer.BoundsAt(renderer.Node.LocalToWorld * toPart);
                if (box is { } grown) { grown.Encapsulate(piece); box = grown; }
                else box = piece;
            }
            if (box != null && !Inside(box.Value, area.Value)) return OffThePlatformText;

            colliders.Clear();
            template.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var collider in colliders)
            {
                if (!collider.Enabled || !LiveWithin(collider, template)) continue;
                var at = Vector3.Transform(collider.Node.Position, toPart);
                var turned = turn * collider.Node.Rotation;
                var shapeBox = Physics.ShapeBounds(collider, at, turned);
                shapes.Add(new Shape(collider, at, turned, shapeBox, i));
                grid.Add(shapeBox.Min, shapeBox.Max, shapes.Count - 1);
            }
        }

        var found = new List<int>();
        for (int a = 0; a < shapes.Count; a++)
        {
            var first = shapes[a];
            found.Clear();
            grid.Collect(first.Box.Min, first.Box.Max, found);
            foreach (int b in found)
            {
                if (b <= a) continue;
                var second = shapes[b];
                if (second.Part == first.Part || !Meet(first.Box, second.Box)) continue;
                if (Physics.ComputePenetration(first.Collider, first.Position, first.Rotation, second.Collider, second.Position, second.Rotation, out _, out float depth)
                    && (double)depth > DraggableCollisionChecker.PenetrationThreshold)
                    return PartsInsideEachOtherText;
            }
        }
        return null;
    }

    /// <summary>
    /// On a copy of the template the component would be live: every object from its own up to the
    /// template's root is active (templates themselves are kept inactive).
    /// </summary>
    private static bool LiveWithin(Component component, SceneObject template)
    {
        for (Node? n = component.Node; n != null && !ReferenceEquals(n, template.Node); n = n.Parent)
            if (!n.Owner.ActiveSelf) return false;
        return true;
    }

    /// <summary>The box lies inside the build area seen from above, edges included.</summary>
    private static bool Inside(Bounds box, Bounds area) =>
        box.Max.X <= area.Max.X && box.Min.X >= area.Min.X && box.Max.Z <= area.Max.Z && box.Min.Z >= area.Min.Z;

    private static bool Meet(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
