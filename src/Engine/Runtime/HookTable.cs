using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// The one answer to "does this component type override this hook", asked once per type: the runtime
/// keeps only overriding components in its per-frame lists, and the interface hit-tests only widgets
/// whose objects handle pointers.
/// </summary>
internal static class HookTable
{
    const BindingFlags Instances = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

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
            if (Overrides(type, nameof(Component.OnPointerPressed)) || Overrides(type, nameof(Component.OnPointerReleased))) set |= HookSet.Pointer;
            Known[type] = set;
            return set;
        }
    }

    /// <summary>True when the type, or a type between it and <see cref="Component"/>, overrides the named hook method.</summary>
    public static bool Overrides(Type type, string hook)
    {
        foreach (var method in type.GetMethods(Instances))
            if (method.Name == hook && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component))
                return method.DeclaringType != typeof(Component);
        return false;
    }
}
