using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Runtime;

// Adding, creating, starting, removing and destroying: structural changes are queued and applied at
// one point of the frame, repeated until nothing is pending, so no hook list changes while it is walked.
public sealed partial class GameWorld
{
    readonly HookList frameList = new();
    readonly HookList lateFrameList = new();
    readonly HookList physicsList = new();
    readonly List<Component> joining = new();
    readonly List<Component> awaitingFirstFrame = new();
    readonly List<SceneObject> destroying = new();
    readonly List<Component> removing = new();

    /// <summary>Grows with every change of objects, components, activity or tags; find caches key on it.</summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void Register(Component c)
    {
        c.Hooks = HookTable.For(c.GetType());
        joining.Add(c);
        StructureChanged();
    }

    /// <summary>Runs the creation hook of a component whose object is active, then switches it on.</summary>
    internal void Create(Component c)
    {
        if (c.IsCreated || c.IsRemoved)
            return;
        c.IsCreated = true;
        Guard.Run(c, Hook.Created);
        c.RefreshLive();
    }

    /// <summary>Queues the object and its children for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        MarkDestroyed(obj);
        destroying.Add(obj);
        StructureChanged();
    }

    static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.ChildList)
            MarkDestroyed(child);
    }

    /// <summary>Queues one component for removal at the end of the frame.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.IsRemoved || removing.Contains(c))
            return;
        removing.Add(c);
    }

    /// <summary>Applies queued removals, destructions and joins until nothing is pending.</summary>
    internal void ApplyStructure()
    {
        while (removing.Count > 0 || destroying.Count > 0 || joining.Count > 0)
        {
            for (int i = 0; i < removing.Count; i++)
            {
                var c = removing[i];
                c.OwnerOrNull?.ComponentList.Remove(c);
                Retire(c);
            }
            removing.Clear();
            for (int i = 0; i < destroying.Count; i++)
            {
                var obj = destroying[i];
                TearDown(obj);
                obj.DetachForDestroy();
            }
            destroying.Clear();
            for (int i = 0; i < joining.Count; i++)
                Join(joining[i]);
            joining.Clear();
        }
        frameList.Sweep();
        lateFrameList.Sweep();
        physicsList.Sweep();
    }

    /// <summary>Destroys an object now: used when a scene is replaced, where nothing waits for the frame's end.</summary>
    internal void TearDown(SceneObject obj)
    {
        MarkDestroyed(obj);
        foreach (var c in obj.ComponentList)
            Retire(c);
        foreach (var child in obj.ChildList)
            TearDown(child);
        StructureChanged();
    }

    void Retire(Component c)
    {
        if (c.IsRemoved)
            return;
        if (c.IsLive)
        {
            c.IsLive = false;
            c.Runs = false;
            Guard.Run(c, Hook.SwitchedOff);
        }
        if (c.IsCreated)
            Guard.Run(c, Hook.Destroyed);
        c.IsRemoved = true;
        Scheduler.Forget(c);
        if ((c.Hooks & HookSet.Frame) != 0) frameList.MarkSweep();
        if ((c.Hooks & HookSet.LateFrame) != 0) lateFrameList.MarkSweep();
        if ((c.Hooks & HookSet.PhysicsStep) != 0) physicsList.MarkSweep();
        StructureChanged();
    }

    void Join(Component c)
    {
        if (c.IsRemoved)
            return;
        if ((c.Hooks & HookSet.Frame) != 0) frameList.Add(c);
        if ((c.Hooks & HookSet.LateFrame) != 0) lateFrameList.Add(c);
        if ((c.Hooks & HookSet.PhysicsStep) != 0) physicsList.Add(c);
        awaitingFirstFrame.Add(c);
    }

    void RunFirstFrames()
    {
        int count = awaitingFirstFrame.Count;
        if (count == 0)
            return;
        for (int i = 0; i < count; i++)
        {
            var c = awaitingFirstFrame[i];
            if (!c.IsLive || c.IsStarted)
                continue;
            c.IsStarted = true;
            Guard.Run(c, Hook.FirstFrame);
        }
        awaitingFirstFrame.RemoveAll(static c => c.IsStarted || c.IsRemoved);
    }

    // One protected region around the whole walk: a throwing hook is reported and the walk resumes
    // after it, so the common path pays nothing for the failure convention.
    void RunHooks<TCaller>(HookList list) where TCaller : struct, IHookCaller
    {
        // The list does not change during the walk (joins and removals wait for the structure point), so
        // its storage is walked directly, without the list's own checks on every element.
        var items = CollectionsMarshal.AsSpan(list.Items);
        int cursor = 0;
        while (cursor < items.Length)
        {
            try
            {
                Walk<TCaller>(items, ref cursor);
            }
            catch (Exception e)
            {
                Guard.Report(items[cursor], TCaller.Hook, e);
                cursor++;
            }
        }
    }

    // The loop itself lives outside the protected region: inside one, the compiler keeps the index and
    // the span in memory on every step, which cost a third of the walk. Only the component about to be
    // called is written back, for the handler to name.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Walk<TCaller>(Span<Component> items, ref int cursor) where TCaller : struct, IHookCaller
    {
        for (int i = cursor; i < items.Length; i++)
        {
            var c = items[i];
            if (c.Runs)
            {
                cursor = i;
                TCaller.Call(c);
            }
        }
        cursor = items.Length;
    }

    /// <summary>Tells every live component of an object that a trigger was entered or a collision started.</summary>
    public void SendContact(SceneObject target, Hook hook, in Contact contact)
    {
        if (hook is not (Hook.TriggerEntered or Hook.CollisionStarted))
            throw new ArgumentOutOfRangeException(nameof(hook), hook, "Only trigger and collision hooks carry a contact.");
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsLive)
                Guard.Run(list[i], hook, contact);
    }

    /// <summary>Tells every live component of an object that a pointer went down or up on it.</summary>
    public void SendPointer(SceneObject target, Hook hook, in PointerEvent pointer)
    {
        if (hook is not (Hook.PointerPressed or Hook.PointerReleased))
            throw new ArgumentOutOfRangeException(nameof(hook), hook, "Only pointer hooks carry a pointer.");
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsLive)
                Guard.Run(list[i], hook, pointer);
    }
}
