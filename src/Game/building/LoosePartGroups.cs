namespace Boltwork.Game.Building;

/// <summary>
/// Sorts the parts of a car into the groups that hang together through their snap points. Parts are
/// taken in order; each joins the first group (in the order groups were started) that holds a part
/// it reaches through its own points' connections, followed one way, part to part; a part that
/// reaches none starts a group. Connections often go one way only, so a group is not always
/// everything its parts reach: the outcome follows that rule exactly.
/// </summary>
public sealed class LoosePartGroups
{
    private readonly Dictionary<Item, List<Item>> neighbours = new();
    private readonly Dictionary<Item, HashSet<Item>> reachOf = new();
    private readonly Dictionary<HashSet<Item>, int> groupOfClosedSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Item, int> groupOf = new();
    private readonly HashSet<HashSet<Item>> closedSets = new(ReferenceEqualityComparer.Instance);
    private readonly List<SnapPoint> pointScratch = new();
    private readonly Stack<Item> stack = new();
    private static readonly List<Item> None = new();

    /// <summary>The groups in the order they were started, each holding its parts in the given order.</summary>
    public List<List<Item>> Find(IReadOnlyList<Item> items)
    {
        var groups = new List<List<Item>>();
        try
        {
            foreach (var item in items)
            {
                int home = HomeGroup(item);
                if (home < 0)
                {
                    home = groups.Count;
                    groups.Add(new List<Item>());
                }
                groups[home].Add(item);
                groupOf[item] = home;
                var reach = reachOf[item];
                if (closedSets.Contains(reach)) groupOfClosedSet.TryAdd(reach, home);
            }
        }
        finally
        {
            neighbours.Clear();
            reachOf.Clear();
            groupOfClosedSet.Clear();
            groupOf.Clear();
            closedSets.Clear();
        }
        return groups;
    }

    /// <summary>The earliest group holding a part the item reaches, or -1.</summary>
    private int HomeGroup(Item item)
    {
        var reach = ReachOf(item);
        // Every part of a closed set reaches exactly that set, so all of them join the group of the first one placed.
        if (closedSets.Contains(reach)) return groupOfClosedSet.GetValueOrDefault(reach, -1);
        int best = -1;
        foreach (var part in reach)
            if (groupOf.TryGetValue(part, out int group) && (best < 0 || group < best)) best = group;
        return best;
    }

    private HashSet<Item> ReachOf(Item item)
    {
        if (reachOf.TryGetValue(item, out var reach)) return reach;
        reach = new HashSet<Item> { item };
        stack.Clear();
        stack.Push(item);
        while (stack.Count > 0)
            foreach (var other in Neighbours(stack.Pop()))
                if (reach.Add(other)) stack.Push(other);
        reachOf[item] = reach;
        // Where every connection inside the set goes both ways (the usual case: parts are connected
        // in both directions when added), each of its parts reaches exactly this set.
        if (AllConnectionsMutual(reach))
        {
            closedSets.Add(reach);
            foreach (var member in reach) reachOf.TryAdd(member, reach);
        }
        return reach;
    }

    private bool AllConnectionsMutual(HashSet<Item> parts)
    {
        foreach (var part in parts)
            foreach (var other in Neighbours(part))
                if (!Neighbours(other).Contains(part)) return false;
        return true;
    }

    /// <summary>The parts the item's snap points are connected to, in snap point order.</summary>
    private List<Item> Neighbours(Item item)
    {
        if (neighbours.TryGetValue(item, out var found)) return found;
        pointScratch.Clear();
        item.Owner.GetComponentsInChildren(pointScratch);
        foreach (var point in pointScratch)
        {
            if (!point.connectedWith.Exists()) continue;
            var other = point.connectedWith!.GetComponent<Item>();
            if (other != null) (found ??= new List<Item>()).Add(other);
        }
        // A part joined to nothing shares one empty list (nothing ever adds to a found list).
        found ??= None;
        neighbours[item] = found;
        return found;
    }
}
