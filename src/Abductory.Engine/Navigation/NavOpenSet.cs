namespace Abductory.Engine.Navigation;

/// <summary>
/// The search frontier: a binary min-heap of cell indices keyed by estimated total cost, with each cell's slot
/// remembered so a cheaper route can lower its key in place. Sized once to the grid.
/// </summary>
internal sealed class NavOpenSet
{
    private readonly int[] heap;
    private readonly int[] slot;
    private readonly float[] key;
    private readonly float[] cost;
    private int count;

    public NavOpenSet(int cellCount)
    {
        heap = new int[cellCount];
        slot = new int[cellCount];
        key = new float[cellCount];
        cost = new float[cellCount];
    }

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Adds a cell, or lowers its key if it is already waiting.</summary>
    public void Push(int cell, float total, float travelled, bool waiting)
    {
        key[cell] = total;
        cost[cell] = travelled;
        if (!waiting)
        {
            heap[count] = cell;
            slot[cell] = count;
            count++;
        }
        SiftUp(slot[cell]);
    }

    public int Pop()
    {
        var top = heap[0];
        count--;
        if (count > 0)
        {
            heap[0] = heap[count];
            slot[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    // Equal estimates: the cell that got further goes first, which keeps open ground from flooding.
    private bool Before(int a, int b) => key[a] < key[b] || (key[a] == key[b] && cost[a] > cost[b]);

    private void SiftUp(int i)
    {
        var cell = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(cell, heap[parent]))
            {
                break;
            }
            heap[i] = heap[parent];
            slot[heap[i]] = i;
            i = parent;
        }
        heap[i] = cell;
        slot[cell] = i;
    }

    private void SiftDown(int i)
    {
        var cell = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }
            if (child + 1 < count && Before(heap[child + 1], heap[child]))
            {
                child++;
            }
            if (!Before(heap[child], cell))
            {
                break;
            }
            heap[i] = heap[child];
            slot[heap[i]] = i;
            i = child;
        }
        heap[i] = cell;
        slot[cell] = i;
    }
}
