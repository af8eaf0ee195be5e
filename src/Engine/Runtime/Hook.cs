using System.Reflection;

namespace Engine.Runtime;

/// <summary>The hooks the runtime calls.</summary>
public enum Hook
{
    Created,
    FirstFrame,
    Frame,
    LateFrame,
    PhysicsStep,
    TriggerEntered,
    CollisionStarted,
    PointerPressed,
    PointerReleased,
    SwitchedOn,
    SwitchedOff,
    Destroyed,
    DelayedCall,
    SequenceStep,
    Callback,
}

/// <summary>Which of the hooks a component type overrides.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}

internal static class HookTable
{
    static readonly Dictionary<Type, HookSet> Known = new();

    public static HookSet For(Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out var set))
                return set;
            set = HookSet.None;
            if (Overrides(type, nameof(Component.OnFrame))) set |= HookSet.Frame;
            if (Overrides(type, nameof(Component.OnLateFrame))) set |= HookSet.LateFrame;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HookSet.PhysicsStep;
            Known[type] = set;
            return set;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
