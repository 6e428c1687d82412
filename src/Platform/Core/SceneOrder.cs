namespace Boltwork.Platform;

/// <summary>The order of nodes in their scenes: depth first, each node before its children, siblings in their order.</summary>
public static class SceneOrder
{
    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/>, zero for the same node.</summary>
    public static int Compare(Node a, Node b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var sceneA = a.Owner.Scene;
        var sceneB = b.Owner.Scene;
        if (!ReferenceEquals(sceneA, sceneB)) return string.CompareOrdinal(sceneA.Name, sceneB.Name);
        Span<int> pathA = stackalloc int[Depth(a) + 1];
        Span<int> pathB = stackalloc int[Depth(b) + 1];
        Fill(a, pathA);
        Fill(b, pathB);
        int n = Math.Min(pathA.Length, pathB.Length);
        for (int i = 0; i < n; i++)
            if (pathA[i] != pathB[i]) return pathA[i].CompareTo(pathB[i]);
        // One is an ancestor of the other: the ancestor first.
        return pathA.Length.CompareTo(pathB.Length);
    }

    private static int Depth(Node node)
    {
        int depth = 0;
        for (var n = node.Parent; n != null; n = n.Parent) depth++;
        return depth;
    }

    private static void Fill(Node node, Span<int> path)
    {
        int i = path.Length - 1;
        for (var n = node; n != null; n = n.Parent) path[i--] = n.GetSiblingIndex();
    }
}
