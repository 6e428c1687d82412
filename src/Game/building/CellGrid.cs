namespace Boltwork.Game.Building;

/// <summary>
/// A hash grid of world boxes in cubes of <see cref="CellSize"/>: each item is listed in every cell
/// its box covers, and a search returns the items listed in the cells a box covers (an item may come
/// more than once). An item too large for the grid, or with a box that is not finite, is kept aside
/// and returned by every search. Nothing is allocated once the grid has grown to its working size.
/// </summary>
internal sealed class CellGrid
{
    public const float CellSize = 1f;

    /// <summary>Items covering more cells than this are kept aside instead.</summary>
    private const int MaxCellsPerItem = 64;

    private readonly Dictionary<long, int> firstInCell = new();
    private readonly List<int> everywhere = new();
    private int[] item = new int[256];
    private int[] next = new int[256];
    private int count;

    public void Clear()
    {
        firstInCell.Clear();
        everywhere.Clear();
        count = 0;
    }

    public void Add(Vector3 min, Vector3 max, int value)
    {
        if (!CellRange(min, max, out var lo, out var hi)
            || (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1) > MaxCellsPerItem)
        {
            everywhere.Add(value);
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    if (count == item.Length)
                    {
                        Array.Resize(ref item, count * 2);
                        Array.Resize(ref next, count * 2);
                    }
                    long key = Key(x, y, z);
                    item[count] = value;
                    next[count] = firstInCell.TryGetValue(key, out int first) ? first : -1;
                    firstInCell[key] = count;
                    count++;
                }
    }

    /// <summary>Appends the items whose cells the box covers, and every item kept aside.</summary>
    public void Collect(Vector3 min, Vector3 max, List<int> results)
    {
        results.AddRange(everywhere);
        if (!CellRange(min, max, out var lo, out var hi)
            || (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1) > firstInCell.Count)
        {
            // A box this large (or not finite) meets every cell: list everything once.
            for (int i = 0; i < count; i++) results.Add(item[i]);
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    if (!firstInCell.TryGetValue(Key(x, y, z), out int i)) continue;
                    for (; i >= 0; i = next[i]) results.Add(item[i]);
                }
    }

    private static bool CellRange(Vector3 min, Vector3 max, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi)
    {
        lo = hi = default;
        const float limit = 1e6f;
        if (!(min.X >= -limit && min.Y >= -limit && min.Z >= -limit && max.X <= limit && max.Y <= limit && max.Z <= limit)
            || !(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z))
            return false;
        lo = (Cell(min.X), Cell(min.Y), Cell(min.Z));
        hi = (Cell(max.X), Cell(max.Y), Cell(max.Z));
        return true;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
