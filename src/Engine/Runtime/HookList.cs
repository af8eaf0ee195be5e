namespace Engine.Runtime;

/// <summary>The components of one hook, in the order they joined; removals are swept at the structure point.</summary>
internal sealed class HookList
{
    public readonly List<Component> Items = new();
    bool needsSweep;

    public void Add(Component c) => Items.Add(c);

    public void MarkSweep() => needsSweep = true;

    public void Sweep()
    {
        if (!needsSweep)
            return;
        Items.RemoveAll(static c => c.IsRemoved);
        needsSweep = false;
    }
}
