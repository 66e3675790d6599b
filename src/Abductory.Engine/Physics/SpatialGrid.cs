using System.Numerics;

namespace Abductory.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (X and Z): a collider sits in every cell its box covers. Colliders that
/// would cover too many cells are kept aside and tested against everything. Cells are pooled.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 256;
    private const float CoordinateLimit = 1e6f;

    internal sealed class Cell
    {
        // Roomy from the start: a crowded cell growing its array mid-game is an allocation in play.
        public Collider[] items = new Collider[32];
        public int count;
        public int x;
        public int z;
        // The grid's change count when a collider last joined or left this cell.
        public int stamp;
    }

    private readonly Dictionary<long, Cell> cells = new(1024);
    private readonly Stack<Cell> pool = new(64);
    private readonly List<Collider> oversized = new(16);
    private int reservedFor;
    private int changeStamp;
    private int oversizedStamp;

    /// <summary>Counts every collider joining or leaving a cell or the oversized list.</summary>
    public int ChangeStamp => changeStamp;

    public Dictionary<long, Cell> Cells => cells;

    public List<Collider> Oversized => oversized;

    public static void CellRange(Vector3 min, Vector3 max, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = ToCell(min.X);
        minZ = ToCell(min.Z);
        maxX = ToCell(max.X);
        maxZ = ToCell(max.Z);
    }

    private static int ToCell(float coordinate)
    {
        if (!float.IsFinite(coordinate))
        {
            return 0;
        }
        return (int)MathF.Floor(Math.Clamp(coordinate, -CoordinateLimit, CoordinateLimit) * InverseCell);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public static bool IsOversized(int minX, int minZ, int maxX, int maxZ) =>
        (long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider;

    /// <summary>
    /// Spare cells grow with the number of colliders, not with the moment a walker first crosses fresh ground:
    /// topped up only when the collider count reaches a new high, so pooled items coming and going cost nothing.
    /// </summary>
    public void Reserve(int colliderCount)
    {
        if (colliderCount <= reservedFor)
        {
            return;
        }
        reservedFor = colliderCount;
        var spare = Math.Max(32, colliderCount / 4);
        while (pool.Count < spare)
        {
            pool.Push(new Cell());
        }
    }

    /// <summary>Puts the collider where its current shape is, moving it only when its cells changed.</summary>
    public void Place(Collider c)
    {
        CellRange(c.shape.min, c.shape.max, out var minX, out var minZ, out var maxX, out var maxZ);
        if (c.inGrid && minX == c.cellMinX && minZ == c.cellMinZ && maxX == c.cellMaxX && maxZ == c.cellMaxZ)
        {
            return;
        }
        Remove(c);
        c.cellMinX = minX;
        c.cellMinZ = minZ;
        c.cellMaxX = maxX;
        c.cellMaxZ = maxZ;
        c.inGrid = true;
        c.oversized = IsOversized(minX, minZ, maxX, maxZ);
        if (c.oversized)
        {
            oversized.Add(c);
            oversizedStamp = ++changeStamp;
            return;
        }
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                AddToCell(x, z, c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid)
        {
            return;
        }
        c.inGrid = false;
        if (c.oversized)
        {
            oversized.Remove(c);
            oversizedStamp = ++changeStamp;
            return;
        }
        for (var x = c.cellMinX; x <= c.cellMaxX; x++)
        {
            for (var z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                RemoveFromCell(x, z, c);
            }
        }
    }

    private void AddToCell(int x, int z, Collider c)
    {
        var key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = pool.Count > 0 ? pool.Pop() : new Cell();
            cell.x = x;
            cell.z = z;
            cells.Add(key, cell);
        }
        if (cell.count == cell.items.Length)
        {
            Array.Resize(ref cell.items, cell.count * 2);
        }
        cell.items[cell.count++] = c;
        cell.stamp = ++changeStamp;
    }

    private void RemoveFromCell(int x, int z, Collider c)
    {
        var key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell))
        {
            return;
        }
        for (var i = 0; i < cell.count; i++)
        {
            if (ReferenceEquals(cell.items[i], c))
            {
                cell.count--;
                cell.items[i] = cell.items[cell.count];
                Array.Clear(cell.items, cell.count, 1);
                cell.stamp = ++changeStamp;
                break;
            }
        }
        if (cell.count == 0)
        {
            cells.Remove(key);
            pool.Push(cell);
        }
    }

    /// <summary>
    /// Every collider whose cells meet the box, each once (marked with <paramref name="stamp"/>), into the
    /// buffer; returns the count. Callers still test the shapes.
    /// </summary>
    public int Gather(Vector3 min, Vector3 max, int stamp, ref Collider[] buffer, Collider[] all, int allCount)
    {
        var count = 0;
        CellRange(min, max, out var minX, out var minZ, out var maxX, out var maxZ);
        if (IsOversized(minX, minZ, maxX, maxZ) || (long)(maxX - minX + 1) * (maxZ - minZ + 1) > cells.Count)
        {
            // A wide query: walking the list is cheaper than walking the cells.
            for (var i = 0; i < allCount; i++)
            {
                Append(all[i], stamp, ref buffer, ref count);
            }
            return count;
        }
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var cell))
                {
                    continue;
                }
                for (var i = 0; i < cell.count; i++)
                {
                    Append(cell.items[i], stamp, ref buffer, ref count);
                }
            }
        }
        for (var i = 0; i < oversized.Count; i++)
        {
            Append(oversized[i], stamp, ref buffer, ref count);
        }
        return count;
    }

    private static void Append(Collider c, int stamp, ref Collider[] buffer, ref int count)
    {
        if (c.queryMark == stamp)
        {
            return;
        }
        c.queryMark = stamp;
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, count * 2);
        }
        buffer[count++] = c;
    }

    public void Clear()
    {
        foreach (var cell in cells.Values)
        {
            Array.Clear(cell.items, 0, cell.count);
            cell.count = 0;
            pool.Push(cell);
        }
        cells.Clear();
        oversized.Clear();
        oversizedStamp = ++changeStamp;
    }

    /// <summary>True when a query of this box walks the cells (and so meets colliders in cell order), not the whole list.</summary>
    public bool WalksCells(Vector3 min, Vector3 max)
    {
        CellRange(min, max, out var minX, out var minZ, out var maxX, out var maxZ);
        return !IsOversized(minX, minZ, maxX, maxZ) && (long)(maxX - minX + 1) * (maxZ - minZ + 1) <= cells.Count;
    }

    /// <summary>How many of the cells in the range hold colliders now.</summary>
    public int CountCells(int minX, int minZ, int maxX, int maxZ)
    {
        var present = 0;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (cells.ContainsKey(Key(x, z)))
                {
                    present++;
                }
            }
        }
        return present;
    }

    /// <summary>
    /// True when no collider has joined or left the range's cells or the oversized list since
    /// <paramref name="since"/>, and the same number of its cells hold colliders.
    /// </summary>
    public bool Unchanged(int minX, int minZ, int maxX, int maxZ, int since, int presentCells)
    {
        if (oversizedStamp > since)
        {
            return false;
        }
        var present = 0;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var cell))
                {
                    if (cell.stamp > since)
                    {
                        return false;
                    }
                    present++;
                }
            }
        }
        return present == presentCells;
    }
}
