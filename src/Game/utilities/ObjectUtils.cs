using Boltwork.Game;
using Boltwork.Game.Building;

namespace utils;

/// <summary>Geometric summaries of a sub-tree of the scene (a car, a part, a display model), read live on every call.</summary>
public static class ObjectUtils
{
    // Scratch lists for the summaries: the game runs them on the main thread only, and reusing
    // them keeps per-frame callers (camera, speed display) from allocating.
    [ThreadStatic] private static List<Item>? itemScratch;
    [ThreadStatic] private static List<RigidBody>? bodyScratch;
    [ThreadStatic] private static List<Renderer>? rendererScratch;

    /// <summary>The unweighted mean of the part pivots under the node, or the node's own position without parts.</summary>
    public static Vector3 CalculateCentre(Node transform)
    {
        var items = Fill(ref itemScratch, transform);
        if (items.Count == 0) return transform.Position;
        var sum = Vector3.Zero;
        foreach (var item in items) sum += item.Node.Position;
        return sum / items.Count;
    }

    /// <summary>The mass-weighted mean of the bodies' world centres of mass, or the node's position without bodies.</summary>
    public static Vector3 CalculateCentreOfMass(Node transform)
    {
        var bodies = Fill(ref bodyScratch, transform);
        if (bodies.Count == 0) return transform.Position;
        var sum = Vector3.Zero;
        float mass = 0f;
        foreach (var body in bodies)
        {
            sum += body.WorldCenterOfMass * body.Mass;
            mass += body.Mass;
        }
        return sum / mass;
    }

    public static float CalculateMass(Node transform)
    {
        float mass = 0f;
        foreach (var body in Fill(ref bodyScratch, transform)) mass += body.Mass;
        return mass;
    }

    /// <summary>The lowest bottom of every renderer box under the node (disabled renderers too); NaN when nothing renders.</summary>
    public static float CalculateLowestPoint(Node transform)
    {
        float lowest = float.NaN;
        foreach (var renderer in Fill(ref rendererScratch, transform))
        {
            var bounds = renderer.Bounds;
            float bottom = bounds.Center.Y - bounds.Extents.Y;
            if (float.IsNaN(lowest) || lowest > bottom) lowest = bottom;
        }
        return lowest;
    }

    /// <summary>
    /// The box around the renderers under the object: the first one's box whatever its state, grown by
    /// every later enabled one; a zero box at the origin without renderers.
    /// </summary>
    public static Bounds GetBoundsWithChildren(SceneObject obj)
    {
        var renderers = Fill(ref rendererScratch, obj.Node);
        if (renderers.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = renderers[0].Bounds;
        for (int i = 1; i < renderers.Count; i++)
            if (renderers[i].Enabled) box.Encapsulate(renderers[i].Bounds);
        return box;
    }

    /// <summary>Strips a live copy of a part to a display model; the removals take effect at the end of the frame.</summary>
    public static void MakeUiModel(SceneObject obj)
    {
        // Inactive ones too: a level's collectables are made while their scene is still being built.
        foreach (var collider in obj.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Destroy();
        foreach (var body in obj.GetComponentsInChildren<RigidBody>(includeInactive: true)) body.Destroy();
        foreach (var point in obj.GetComponentsInChildren<SnapPoint>(includeInactive: true)) point.Owner.Destroy();
    }

    /// <summary>Puts the object and every descendant, inactive ones included, on the layer.</summary>
    public static void SetLayerRecursively(SceneObject go, int layerNumber)
    {
        go.Layer = layerNumber;
        var children = go.Node.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursively(children[i].Owner, layerNumber);
    }

    private static List<T> Fill<T>(ref List<T>? scratch, Node transform) where T : class
    {
        scratch ??= new List<T>();
        scratch.Clear();
        transform.Owner.GetComponentsInChildren(scratch);
        return scratch;
    }
}
