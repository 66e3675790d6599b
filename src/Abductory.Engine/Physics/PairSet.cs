namespace Abductory.Engine.Physics;

/// <summary>
/// The pairs of one physics step, in the order they were added. Emptying it costs what the step wrote, not what
/// the set was sized for: slots are stamped with the step's number, so a new step sees every old slot as free.
/// </summary>
internal sealed class PairSet
{
    private const float MaxLoad = 0.5f;

    private int[] slotStamp;
    private int[] slotItem;
    private ColliderPair[] items;
    private int count;
    private int stamp = 1;
    private int mask;

    public PairSet(int capacity)
    {
        var slots = SlotsFor(capacity);
        slotStamp = new int[slots];
        slotItem = new int[slots];
        items = new ColliderPair[Math.Max(4, capacity)];
        mask = slots - 1;
    }

    public int Count => count;

    public ColliderPair this[int index] => items[index];

    /// <summary>Room for this many pairs without growing during play.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > items.Length)
        {
            Array.Resize(ref items, capacity);
        }
        if (SlotsFor(capacity) > slotStamp.Length)
        {
            Rehash(SlotsFor(capacity));
        }
    }

    /// <summary>False when the pair was already there.</summary>
    public bool Add(ColliderPair pair)
    {
        if (count + 1 > (slotStamp.Length * MaxLoad))
        {
            Rehash(slotStamp.Length * 2);
        }
        var slot = Spread(pair) & mask;
        while (slotStamp[slot] == stamp)
        {
            if (items[slotItem[slot]].Equals(pair))
            {
                return false;
            }
            slot = (slot + 1) & mask;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }
        slotStamp[slot] = stamp;
        slotItem[slot] = count;
        items[count++] = pair;
        return true;
    }

    public bool Contains(ColliderPair pair)
    {
        var slot = Spread(pair) & mask;
        while (slotStamp[slot] == stamp)
        {
            if (items[slotItem[slot]].Equals(pair))
            {
                return true;
            }
            slot = (slot + 1) & mask;
        }
        return false;
    }

    public void Clear()
    {
        // Only the written part holds colliders; dropping them lets destroyed ones go.
        Array.Clear(items, 0, count);
        count = 0;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(slotStamp);
            stamp = 1;
        }
    }

    // Neighbouring ids differ only in their low bits; spread them over the whole table.
    private static int Spread(ColliderPair pair)
    {
        var h = (uint)pair.GetHashCode();
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & 0x7FFFFFFF);
    }

    private static int SlotsFor(int capacity)
    {
        var wanted = (int)Math.Min(1 << 30, (long)(capacity / MaxLoad) + 1);
        var slots = 16;
        while (slots < wanted)
        {
            slots <<= 1;
        }
        return slots;
    }

    private void Rehash(int slots)
    {
        slotStamp = new int[slots];
        slotItem = new int[slots];
        mask = slots - 1;
        stamp = 1;
        for (var i = 0; i < count; i++)
        {
            var slot = Spread(items[i]) & mask;
            while (slotStamp[slot] == stamp)
            {
                slot = (slot + 1) & mask;
            }
            slotStamp[slot] = stamp;
            slotItem[slot] = i;
        }
    }
}
