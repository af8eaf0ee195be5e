/*
 * Two parallel arrays hold an implicit binary tree: the children of slot i sit at 2i+1 and 2i+2,
 * and a parent's key is no higher than theirs. Push and Pop shift entries through a hole and write
 * the moving one once, at the end. Nothing tracks where an item sits, so pushing it again with
 * another key adds a second entry, and the caller meets both when popping.
 */
namespace Engine.Navigation;

/// <summary>A growable binary min-heap of search node indices by cost; an entry is never moved, only added and taken.</summary>
internal sealed class NodeHeap
{
    private int[] items = new int[256];
    private float[] keys = new float[256];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(int item, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        int at = count++;
        while (at > 0)
        {
            int parent = (at - 1) / 2;
            if (keys[parent] <= key)
                break;
            items[at] = items[parent];
            keys[at] = keys[parent];
            at = parent;
        }
        items[at] = item;
        keys[at] = key;
    }

    /// <summary>
    /// Needs Count above zero, which is not checked here. The last entry refills the root and sinks
    /// past cheaper children.
    /// </summary>
    public int Pop()
    {
        int top = items[0];
        count--;
        if (count == 0)
            return top;
        int item = items[count];
        float key = keys[count];
        int at = 0;
        while (true)
        {
            int child = at * 2 + 1;
            if (child >= count)
                break;
            if (child + 1 < count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= key)
                break;
            items[at] = items[child];
            keys[at] = keys[child];
            at = child;
        }
        items[at] = item;
        keys[at] = key;
        return top;
    }
}
