using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// The public operations of component types, looked up by name for delayed calls, scene-file callbacks
/// and animation events. Only public instance methods declared on component types are ever bound.
/// </summary>
public static class Operations
{
    // Nested by type, then name: a delayed call looks its operation up every time it is scheduled.
    static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component>?>> ParameterlessCalls = new();
    static readonly Dictionary<Type, MethodInfo[]> PublicMethods = new();

    /// <summary>A call of the parameterless public operation of that name, or null when the type has none.</summary>
    public static Action<Component>? Parameterless(Type componentType, string name)
    {
        if (!ParameterlessCalls.TryGetValue(componentType, out var byName))
            byName = ParameterlessCalls.GetOrAdd(componentType, static _ => new ConcurrentDictionary<string, Action<Component>?>(StringComparer.Ordinal));
        return byName.TryGetValue(name, out var known) ? known : Bind(componentType, name, byName);
    }

    // Kept apart so that the lookup above allocates nothing: a lambda capturing 'name' would make the
    // compiler allocate its closure on every call, hit or miss.
    static Action<Component>? Bind(Type componentType, string name, ConcurrentDictionary<string, Action<Component>?> byName)
    {
        var method = Methods(componentType).FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 0);
        var call = method is null ? null : Compile(componentType, method);
        byName[name] = call;
        return call;
    }

    /// <summary>
    /// A call for an animation event: the public parameterless operation of that name, else a non-public
    /// parameterless one the type marks with <see cref="ReachableByEventsAttribute"/>; null when neither exists.
    /// </summary>
    public static Action<Component>? ForEvent(Type componentType, string name)
    {
        if (Parameterless(componentType, name) is { } call)
            return call;
        for (var type = componentType; type != null && type != typeof(Component); type = type.BaseType)
        {
            var method = type.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null && method.IsDefined(typeof(ReachableByEventsAttribute), inherit: false))
                return Compile(componentType, method);
        }
        return null;
    }

    /// <summary>The public operations of that name taking at most one argument.</summary>
    public static IEnumerable<MethodInfo> Named(Type componentType, string name) =>
        Methods(componentType).Where(m => m.Name == name && m.GetParameters().Length <= 1);

    /// <summary>Every public operation of the type that scene files may bind (for error messages).</summary>
    public static IEnumerable<string> Names(Type componentType) =>
        Methods(componentType).Where(m => m.GetParameters().Length <= 1).Select(m => m.Name).Distinct().Order();

    static MethodInfo[] Methods(Type componentType)
    {
        lock (PublicMethods)
        {
            if (!PublicMethods.TryGetValue(componentType, out var methods))
            {
                methods = componentType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                    .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && typeof(Component).IsAssignableFrom(m.DeclaringType)
                                && m.DeclaringType != typeof(Component))
                    .ToArray();
                PublicMethods[componentType] = methods;
            }
            return methods;
        }
    }

    static Action<Component> Compile(Type componentType, MethodInfo method)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var body = Expression.Call(Expression.Convert(self, componentType), method);
        return Expression.Lambda<Action<Component>>(body, self).Compile();
    }

    /// <summary>A call of a one-argument operation with the argument fixed at bind time.</summary>
    public static Action<Component> WithArgument(Type componentType, MethodInfo method, object? argument)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var parameterType = method.GetParameters()[0].ParameterType;
        var body = Expression.Call(Expression.Convert(self, componentType), method, Expression.Constant(argument, parameterType));
        return Expression.Lambda<Action<Component>>(body, self).Compile();
    }
}
