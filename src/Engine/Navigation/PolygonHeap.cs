/*
 * Keeps a binary min-heap in two parallel arrays, plus a reverse table from polygon index to heap
 * slot, with -1 for polygons not in the heap. That table lets Push find an existing entry without
 * a search and lower its cost. Both sifts write through Place so that the table follows every
 * move. Items must lie in 0 to capacity - 1, and as an item is held once at most, the arrays never
 * need to grow.
 */
namespace Hushfall.Engine.Navigation;

/// <summary>A binary min-heap of polygon indices by cost that can lower an entry's cost in place.</summary>
internal sealed class PolygonHeap
{
    private readonly int[] items;
    private readonly float[] keys;
    private readonly int[] positions;
    private int count;

    public PolygonHeap(int capacity)
    {
        items = new int[capacity];
        keys = new float[capacity];
        positions = new int[capacity];
        Array.Fill(positions, -1);
    }

    public int Count => count;

    public void Clear()
    {
        // Resets only the entries still queued, so clearing costs the heap's current size and not
        // its capacity. It must run before count is zeroed.
        for (int i = 0; i < count; i++)
            positions[items[i]] = -1;
        count = 0;
    }

    /// <summary>Adds an item, or moves it to a new (lower) cost when it is already in.</summary>
    public void Push(int item, float key)
    {
        int at = positions[item];
        if (at < 0)
        {
            at = count++;
            items[at] = item;
        }
        keys[at] = key;
        positions[item] = at;
        // Only upward: a raised cost would have to sink, which this does not do.
        SiftUp(at);
    }

    public int Pop()
    {
        // Needs Count above zero. The popped polygon is marked absent, so a later Push adds it
        // afresh.
        int top = items[0];
        positions[top] = -1;
        count--;
        if (count > 0)
        {
            items[0] = items[count];
            keys[0] = keys[count];
            positions[items[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int at)
    {
        int item = items[at];
        float key = keys[at];
        while (at > 0)
        {
            int parent = (at - 1) / 2;
            if (keys[parent] <= key)
                break;
            Place(at, items[parent], keys[parent]);
            at = parent;
        }
        Place(at, item, key);
    }

    private void SiftDown(int at)
    {
        int item = items[at];
        float key = keys[at];
        while (true)
        {
            int child = at * 2 + 1;
            if (child >= count)
                break;
            if (child + 1 < count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= key)
                break;
            Place(at, items[child], keys[child]);
            at = child;
        }
        Place(at, item, key);
    }

    private void Place(int at, int item, float key)
    {
        items[at] = item;
        keys[at] = key;
        positions[item] = at;
    }
}
