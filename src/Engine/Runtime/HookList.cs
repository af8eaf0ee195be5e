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

/// <summary>Calls one hook; a struct so that the generic hook loop is specialised per hook.</summary>
internal interface IHookCaller
{
    static abstract Hook Hook { get; }
    static abstract void Call(Component c);
}

internal readonly struct FrameCaller : IHookCaller
{
    public static Hook Hook => Hook.Frame;
    public static void Call(Component c) => c.OnFrame();
}

internal readonly struct LateFrameCaller : IHookCaller
{
    public static Hook Hook => Hook.LateFrame;
    public static void Call(Component c) => c.OnLateFrame();
}

internal readonly struct PhysicsStepCaller : IHookCaller
{
    public static Hook Hook => Hook.PhysicsStep;
    public static void Call(Component c) => c.OnPhysicsStep();
}
