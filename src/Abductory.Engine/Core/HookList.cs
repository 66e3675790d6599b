/*
 * Keeps components in an array and writes each one's position into its own hookIndex[slot], so
 * membership tests and removal need no search. Callers walk by index up to Count, skip nulls, and
 * call Compact once the walk has ended. A component added during a walk goes on the end, so that
 * same walk still reaches it.
 */
namespace Abductory.Engine.Core;

/// <summary>
/// Components that take one hook, in registration order. Removal leaves a hole that is closed after
/// the walk, so the list never shifts under an iteration.
/// </summary>
internal sealed class HookList
{
    private Component?[] items = new Component?[64];
    private int count;
    private bool hasHoles;
    private readonly int slot;

    public HookList(int slot) => this.slot = slot;

    public int Count => count;

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (component.hookIndex[slot] >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }
        component.hookIndex[slot] = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        var index = component.hookIndex[slot];
        if (index < 0)
        {
            return;
        }
        items[index] = null;
        component.hookIndex[slot] = -1;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles)
        {
            return;
        }
        // Everything below write is packed and correctly indexed, and write never passes read. [A,
        // null, C] becomes [A, C], and C's stored index changes from 2 to 1.
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }
            item.hookIndex[slot] = write;
            items[write++] = item;
        }
        Array.Clear(items, write, count - write);
        count = write;
        hasHoles = false;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } c)
            {
                // Without -1 here, a later Add would take the component for one already listed and
                // ignore it.
                c.hookIndex[slot] = -1;
            }
        }
        Array.Clear(items, 0, count);
        count = 0;
        hasHoles = false;
    }
}
