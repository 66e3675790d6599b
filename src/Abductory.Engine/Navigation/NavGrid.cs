/*
 * Bakes obstacles into an array of walkable flags and answers point, line and path queries on it.
 * Bake cleans its input, stamps each obstacle and hands the cells to the private constructor,
 * which also makes the search buffers; BakeFromScene gathers the obstacles from markers and
 * publishes the result as the current grid. FindPath snaps both ends to walkable cells, runs
 * Search, walks the parent links back into a chain and lets PullStraight thin it with LineClear.
 * The walkable flags stay fixed after the bake, while the search buffers are shared by all path
 * queries on a grid, so only one may run at a time.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Navigation;

/// <summary>
/// Where agents may walk: the ground rectangle cut into square cells, each blocked when its centre lies within
/// the agent radius of an obstacle. Paths are A* over the 8 neighbours (never across a blocked corner), then
/// pulled straight wherever the grid has a clear line. Queries reuse buffers sized to the grid, so after the
/// first one they allocate nothing. Path points carry the height of the start point.
/// </summary>
public sealed class NavGrid
{
    private const int MaxCells = 4_000_000;
    /// <summary>
    /// Cost of a diagonal step where a straight one costs 1: the square root of 2, so search costs
    /// count cells, not world units.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Kept on the engine world, not in a static field. The grid counts only while
    /// currentGeneration equals Runtime.Generation.
    /// </summary>
    internal sealed class State
    {
        public NavGrid? currentGrid;
        public int currentGeneration = -1;
    }

    /// <summary>
    /// Row by row: cell (x, z) sits at z * width + x, so cell % width gives x and cell / width
    /// gives z. In the Vector2 values of this class, Y stands for world Z.
    /// </summary>
    private readonly bool[] walkable;
    private NavOpenSet? open;
    /// <summary>
    /// Cost so far in cells, valid for a cell only where its seenMark equals the current
    /// searchMark; the same holds for cameFrom. Older values are left lying and must not be read
    /// without that test.
    /// </summary>
    private float[] travelled = Array.Empty<float>();
    private int[] cameFrom = Array.Empty<int>();
    private int[] seenMark = Array.Empty<int>();
    private int[] closedMark = Array.Empty<int>();
    private int[] chain = Array.Empty<int>();
    /// <summary>
    /// Number of the running search. Raising it makes every mark of earlier searches stale at once,
    /// which spares clearing arrays as long as the grid for each path.
    /// </summary>
    private int searchMark;

    public Vector2 min { get; }
    public float cellSize { get; }
    public int width { get; }
    public int height { get; }
    public float agentRadius { get; }

    /// <summary>
    /// Follows from the cell counts, so it can lie past the area asked for: 10.3 units at cell size
    /// 1 give 11 cells and a max 11 units from min.
    /// </summary>
    public Vector2 max => min + new Vector2(width, height) * cellSize;

    public int walkableCellCount { get; }

    /// <summary>
    /// The grid of the scene that is loaded. Cleared when the scene unloads and when the world is reset.
    /// </summary>
    public static NavGrid? current
    {
        get
        {
            // A grid stored under another generation reads as null even though the reference is
            // still held, so no old grid leaks into a reset world.
            var s = EngineWorld.Current.navigation;
            return s.currentGeneration == Runtime.Generation ? s.currentGrid : null;
        }
        set
        {
            var s = EngineWorld.Current.navigation;
            s.currentGrid = value;
            s.currentGeneration = Runtime.Generation;
            if (value is not null)
            {
                // The system is what forgets the grid at the next unload.
                Runtime.System<NavSystem>();
            }
        }
    }

    private NavGrid(Vector2 min, float cellSize, int width, int height, float agentRadius, bool[] walkable)
    {
        this.min = min;
        this.cellSize = cellSize;
        this.width = width;
        this.height = height;
        this.agentRadius = agentRadius;
        this.walkable = walkable;
        var open = 0;
        for (var i = 0; i < walkable.Length; i++)
        {
            if (walkable[i])
            {
                open++;
            }
        }
        // Zero lets the nearest-cell lookup give up without scanning the grid.
        walkableCellCount = open;
        // At the bake, while the level builds: made at the first search they were megabytes in a frame of play.
        EnsureSearchBuffers();
    }

    // ---- Baking -----------------------------------------------------------------------------------------

    public static NavGrid Bake(Vector2 min, Vector2 max, float cellSize, IReadOnlyList<NavObstacle> obstacles,
        float agentRadius)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is caught
        // along with zero and negative sizes.
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            Log.Warning($"NavGrid: cell size {cellSize} is not usable, baking with 0.5");
            cellSize = 0.5f;
        }
        if (!(agentRadius >= 0f) || float.IsInfinity(agentRadius))
        {
            Log.Warning($"NavGrid: agent radius {agentRadius} is not usable, baking with 0");
            agentRadius = 0f;
        }
        // The two corners may come in any order.
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y))
        {
            Log.Warning("NavGrid: area is not finite, baking one cell at the origin");
            lo = Vector2.Zero;
            hi = new Vector2(cellSize);
        }
        // The small subtraction keeps rounding from adding a whole column: a quotient of 20.00001
        // gives 20 cells, not 21. An area of no width still gets one cell.
        var w = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cellSize - 1e-4f));
        var h = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / cellSize - 1e-4f));
        // The product is taken as long because two int counts could overflow. Each doubling leaves
        // about a quarter of the cells: 5000 by 5000 becomes 2500 by 2500, still over the limit,
        // then 1250 by 1250, which fits.
        while ((long)w * h > MaxCells)
        {
            cellSize *= 2f;
            w = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cellSize));
            h = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / cellSize));
            Log.Warning($"NavGrid: too many cells, coarsening to {cellSize}");
        }

        // Every cell starts open and stamping only closes cells, so obstacles may overlap and
        // their order does not matter.
        var cells = new bool[w * h];
        Array.Fill(cells, true);
        for (var o = 0; o < obstacles.Count; o++)
        {
            Stamp(cells, w, h, lo, cellSize, obstacles[o], agentRadius);
        }
        return new NavGrid(lo, cellSize, w, h, agentRadius, cells);
    }

    /// <summary>
    /// Bakes from every active, enabled <see cref="NavObstacleMarker"/> in the world and makes the result the
    /// <see cref="current"/> grid.
    /// </summary>
    public static NavGrid BakeFromScene(Vector2 min, Vector2 max, float cellSize, float agentRadius)
    {
        var obstacles = new List<NavObstacle>();
        var markers = new List<NavObstacleMarker>();
        var objects = Runtime.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsTemplate || !go.activeInHierarchy)
            {
                continue;
            }
            markers.Clear();
            go.GetComponents(markers);
            for (var m = 0; m < markers.Count; m++)
            {
                if (markers[m].enabled)
                {
                    obstacles.Add(markers[m].ToObstacle());
                }
            }
        }
        var grid = Bake(min, max, cellSize, obstacles, agentRadius);
        current = grid;
        return grid;
    }

    private static void Stamp(bool[] cells, int w, int h, Vector2 lo, float cellSize, NavObstacle obstacle,
        float radius)
    {
        // Only cells under the obstacle's bounding box, widened by the agent radius, are measured.
        // With lo 0, cell size 1, centre 5 and a reach of 1.5, that is columns 3 to 6. Clamping to
        // the grid leaves an empty range for an obstacle wholly outside it.
        var reach = obstacle.AxisAlignedHalfExtents() + new Vector2(radius);
        var x0 = Math.Max(0, (int)MathF.Floor((obstacle.center.X - reach.X - lo.X) / cellSize));
        var x1 = Math.Min(w - 1, (int)MathF.Floor((obstacle.center.X + reach.X - lo.X) / cellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((obstacle.center.Y - reach.Y - lo.Y) / cellSize));
        var z1 = Math.Min(h - 1, (int)MathF.Floor((obstacle.center.Y + reach.Y - lo.Y) / cellSize));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var centre = lo + new Vector2(x + 0.5f, z + 0.5f) * cellSize;
                // Inclusive: a cell centre exactly one radius away is blocked.
                if (obstacle.DistanceTo(centre) <= radius)
                {
                    cells[z * w + x] = false;
                }
            }
        }
    }

    // ---- Point queries ----------------------------------------------------------------------------------

    public bool IsWalkable(Vector3 point) => CellOf(point, out var x, out var z) && walkable[z * width + x];

    /// <summary>
    /// Checks the bounds before it indexes, so the ring scan, the search and the line walk may ask
    /// about cells outside the grid and get false.
    /// </summary>
    public bool IsCellWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < height && walkable[z * width + x];

    /// <summary>The point itself when walkable, else the centre of the nearest walkable cell (same height).</summary>
    public Vector3 ClosestWalkable(Vector3 point)
    {
        if (IsWalkable(point))
        {
            return point;
        }
        var cell = ClosestWalkableCell(point);
        // With no walkable cell at all the point comes back unchanged, so the result is not proof
        // of walkable ground.
        return cell < 0 ? point : CellCentre(cell, point.Y);
    }

    public Vector3 CellCentre(int x, int z, float y = 0f) =>
        new(min.X + (x + 0.5f) * cellSize, y, min.Y + (z + 0.5f) * cellSize);

    private Vector3 CellCentre(int cell, float y) => CellCentre(cell % width, cell / width, y);

    private bool CellOf(Vector3 point, out int x, out int z)
    {
        var fx = (point.X - min.X) / cellSize;
        var fz = (point.Z - min.Y) / cellSize;
        x = (int)MathF.Floor(fx);
        z = (int)MathF.Floor(fz);
        // Tests the fractions as well as the cell numbers, which turns NaN away. The far edge is
        // outside: a point at max falls in column width, one past the last.
        return fx >= 0f && fz >= 0f && x < width && z < height;
    }

    /// <summary>Nearest walkable cell to the point (pulled onto the grid first); -1 when nothing is walkable.</summary>
    private int ClosestWalkableCell(Vector3 point)
    {
        // A point that is not finite has no nearest cell, so the first walkable one stands in for
        // it; the clamping and distances below would make no sense of NaN.
        if (walkableCellCount == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Z))
        {
            return walkableCellCount == 0 ? -1 : FirstWalkable();
        }
        // Stops a thousandth of a cell short of max, so that flooring lands in the last cell and
        // not one past it. The clamp on the cell number then catches what rounding is left.
        var px = Math.Clamp(point.X, min.X, max.X - cellSize * 1e-3f);
        var pz = Math.Clamp(point.Z, min.Y, max.Y - cellSize * 1e-3f);
        var cx = Math.Clamp((int)MathF.Floor((px - min.X) / cellSize), 0, width - 1);
        var cz = Math.Clamp((int)MathF.Floor((pz - min.Y) / cellSize), 0, height - 1);
        if (walkable[cz * width + cx])
        {
            return cz * width + cx;
        }
        var best = -1;
        var bestDistance = float.MaxValue;
        // Enough rings to reach every cell from any starting cell, even from a corner.
        var rings = Math.Max(width, height);
        for (var r = 1; r <= rings; r++)
        {
            for (var dz = -r; dz <= r; dz++)
            {
                var edgeRow = dz == -r || dz == r;
                // Walks only the rim of the square: the top and bottom rows cell by cell, the rows
                // between by a jump of 2 * r from left edge to right. For r = 2 that is 5 + 5 + 3
                // * 2 = 16 cells.
                for (var dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsCellWalkable(x, z))
                    {
                        continue;
                    }
                    var ox = min.X + (x + 0.5f) * cellSize - px;
                    var oz = min.Y + (z + 0.5f) * cellSize - pz;
                    var d = ox * ox + oz * oz;
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = z * width + x;
                    }
                }
            }
            // Every cell of the next ring is at least this far from the point.
            var nextRing = (r + 0.5f) * cellSize;
            // A centre in ring r + 1 is at least r + 1 cells from the middle of the starting cell,
            // and the point is at most half a cell off that middle. So after ring 1 a hit within
            // 1.5 cells is final, while a diagonal one at 1.9 must wait for ring 2, which may hold
            // something nearer.
            if (best >= 0 && bestDistance <= nextRing * nextRing)
            {
                break;
            }
        }
        return best;
    }

    private int FirstWalkable()
    {
        for (var i = 0; i < walkable.Length; i++)
        {
            if (walkable[i])
            {
                return i;
            }
        }
        return -1;
    }

    // ---- Paths ------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="pathOut"/> with corner points from <paramref name="from"/> to the goal, or to the
    /// nearest walkable cell when the goal itself is blocked. False (and an empty list) when no route exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> pathOut)
    {
        // Emptied before any check, so each false return leaves an empty list and not the caller's
        // previous path.
        pathOut.Clear();
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            Log.Warning("NavGrid: path asked between points that are not finite");
            return false;
        }
        // Both ends are snapped, so an agent standing in a blocked cell can still plan its way
        // out.
        var start = ClosestWalkableCell(from);
        var goal = ClosestWalkableCell(to);
        if (start < 0 || goal < 0)
        {
            return false;
        }
        EnsureSearchBuffers();
        if (!Search(start, goal))
        {
            return false;
        }
        var length = 0;
        // Parent links lead from the goal back to the start, whose parent is -1, so the chain is
        // gathered backwards and then reversed. No cell occurs twice, so it fits a buffer of one
        // entry per cell.
        for (var c = goal; c >= 0; c = cameFrom[c])
        {
            chain[length++] = c;
        }
        Array.Reverse(chain, 0, length);
        // A walkable goal is met exactly; otherwise the path ends at the centre of the cell it was
        // snapped to. The height is the start's in both cases.
        var end = IsWalkable(to) ? new Vector3(to.X, from.Y, to.Z) : CellCentre(goal, from.Y);
        PullStraight(from, end, length, pathOut);
        return true;
    }

    private void EnsureSearchBuffers()
    {
        // The open set stands for all the buffers, which are made together. They are sized from
        // walkable, so the constructor must assign that first.
        if (open is not null)
        {
            return;
        }
        var n = walkable.Length;
        open = new NavOpenSet(n);
        travelled = new float[n];
        cameFrom = new int[n];
        seenMark = new int[n];
        closedMark = new int[n];
        chain = new int[n];
    }

    private bool Search(int start, int goal)
    {
        var heap = open!;
        // The first search gets mark 1, which no zeroed entry matches. Before the counter can
        // overflow, both mark arrays are cleared and counting restarts at 1, as old marks would
        // otherwise pass for current ones.
        if (++searchMark == int.MaxValue)
        {
            Array.Clear(seenMark);
            Array.Clear(closedMark);
            searchMark = 1;
        }
        var mark = searchMark;
        var gx = goal % width;
        var gz = goal / width;
        heap.Clear();
        travelled[start] = 0f;
        cameFrom[start] = -1;
        seenMark[start] = mark;
        heap.Push(start, Estimate(start % width, start / width, gx, gz), 0f, false);
        while (heap.Count > 0)
        {
            var cell = heap.Pop();
            // Tested when the goal is taken from the heap, not when first reached, because a
            // cheaper way in may turn up while it waits. If start and goal are the same cell, the
            // search ends here at once with a chain of one.
            if (cell == goal)
            {
                return true;
            }
            closedMark[cell] = mark;
            var x = cell % width;
            var z = cell / width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !IsCellWalkable(x + dx, z + dz))
                    {
                        continue;
                    }
                    var diagonal = dx != 0 && dz != 0;
                    // Stepping from (2, 2) to (3, 3) needs (3, 2) and (2, 3) open too, or the
                    // agent would cut an obstacle's corner. Direct indexing is enough here: with
                    // the diagonal neighbour inside the grid, both side cells are as well.
                    if (diagonal && (!walkable[z * width + x + dx] || !walkable[(z + dz) * width + x]))
                    {
                        continue;
                    }
                    var next = (z + dz) * width + x + dx;
                    if (closedMark[next] == mark)
                    {
                        continue;
                    }
                    var g = travelled[cell] + (diagonal ? Diagonal : 1f);
                    var waiting = seenMark[next] == mark;
                    // A waiting cell is pushed again only for a strictly cheaper route; on a tie
                    // the earlier parent stays.
                    if (waiting && g >= travelled[next])
                    {
                        continue;
                    }
                    seenMark[next] = mark;
                    travelled[next] = g;
                    cameFrom[next] = cell;
                    heap.Push(next, g + Estimate(x + dx, z + dz, gx, gz), g, waiting);
                }
            }
        }
        return false;
    }

    // Octile distance: exact on an empty 8-connected grid, so the search stays optimal.
    private static float Estimate(int x, int z, int gx, int gz)
    {
        var ax = Math.Abs(gx - x);
        var az = Math.Abs(gz - z);
        // Takes as many diagonal steps as the shorter offset allows and goes straight for the
        // rest: offsets 5 and 2 give 5 + 0.414 * 2, about 5.83, the same as 2 diagonals and 3
        // straights.
        return Math.Max(ax, az) + (Diagonal - 1f) * Math.Min(ax, az);
    }

    /// <summary>
    /// String pulling over the cell chain: from the last kept point, skip every cell centre that a clear line
    /// can pass over.
    /// </summary>
    private void PullStraight(Vector3 from, Vector3 end, int length, List<Vector3> pathOut)
    {
        var last = length + 1;
        pathOut.Add(from);
        var anchor = from;
        // Looks one point ahead: when the anchor cannot see point i + 1, point i is kept and
        // becomes the new anchor. With 3 cells the points run 0 to 4; if 0 sees 3 but not 4, point
        // 3 is kept. A start in a blocked cell sees nothing, so the first kept corner is the
        // centre of the cell it was snapped to.
        for (var i = 1; i < last; i++)
        {
            var next = PointAt(i + 1, length, from, end);
            if (!LineClear(anchor, next))
            {
                var corner = PointAt(i, length, from, end);
                AddDistinct(pathOut, corner);
                anchor = corner;
            }
        }
        AddDistinct(pathOut, end);
    }

    // 0 is the start, 1..length the chain's cell centres, length + 1 the end.
    private Vector3 PointAt(int i, int length, Vector3 from, Vector3 end) =>
        i == 0 ? from : i <= length ? CellCentre(chain[i - 1], from.Y) : end;

    private static void AddDistinct(List<Vector3> path, Vector3 point)
    {
        // The list must already hold a point, which is why PullStraight adds the start first.
        // Height is ignored, and a goal right at the start leaves a path of one point.
        var previous = path[^1];
        if (MathF.Abs(previous.X - point.X) > 1e-5f || MathF.Abs(previous.Z - point.Z) > 1e-5f)
        {
            path.Add(point);
        }
    }

    /// <summary>
    /// True when every cell the segment touches is walkable; passing exactly over a corner needs both cells
    /// beside it, the same rule the search follows.
    /// </summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        // From here on the unit is one cell, so borders lie at whole numbers.
        var x0 = (a.X - min.X) / cellSize;
        var z0 = (a.Z - min.Y) / cellSize;
        var x1 = (b.X - min.X) / cellSize;
        var z1 = (b.Z - min.Y) / cellSize;
        var cx = (int)MathF.Floor(x0);
        var cz = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        if (!IsCellWalkable(cx, cz) || !IsCellWalkable(ex, ez))
        {
            return false;
        }
        var dx = x1 - x0;
        var dz = z1 - z0;
        // Taken from the cell numbers, not from dx and dz: an axis whose cell does not change gets
        // an infinite delta and is not stepped. Where the cell does change, dx or dz cannot be
        // zero, so the divisions below hold.
        var stepX = Math.Sign(ex - cx);
        var stepZ = Math.Sign(ez - cz);
        var deltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // The next values are fractions of the segment at which it meets the next border on each
        // axis. From x0 = 0.5 to x1 = 2.5, deltaX is 0.5 and nextX is 0.25: border 1 is crossed at
        // a quarter of the way, border 2 at 0.75.
        var nextX = stepX > 0 ? (cx + 1 - x0) * deltaX : stepX < 0 ? (x0 - cx) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (cz + 1 - z0) * deltaZ : stepZ < 0 ? (z0 - cz) * deltaZ : float.PositiveInfinity;
        // Number of borders between the two cells, with a corner counting as two. It bounds the
        // walk should rounding lead it past the end cell; a segment within one cell needs no
        // steps.
        var steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while (steps > 0 && (cx != ex || cz != ez))
        {
            // Both borders met at practically the same place means the line runs through a corner,
            // where a one-axis step would check just one of the two side cells, picked by
            // rounding.
            if (MathF.Abs(nextX - nextZ) < 1e-5f && stepX != 0 && stepZ != 0)
            {
                if (!IsCellWalkable(cx + stepX, cz) || !IsCellWalkable(cx, cz + stepZ))
                {
                    return false;
                }
                cx += stepX;
                cz += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                steps -= 2;
            }
            else if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
                steps--;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
                steps--;
            }
            if (!IsCellWalkable(cx, cz))
            {
                return false;
            }
        }
        return true;
    }
}
