using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// A list of callbacks invoked with a value, such as a widget's new state. A designer callback calls a
/// public operation of a component with that value (or with an argument fixed in the scene file, or with
/// none); code adds listeners of its own. A failing callback ends alone; the others still run.
/// </summary>
public sealed class ValueEvent<T> : IValueEventBinder
{
    readonly List<Binding> bindings = new();

    /// <summary>One callback: the component it belongs to, the operation's name and the call.</summary>
    /// <param name="Listener">The delegate a listener was added with, so that it can be removed again.</param>
    public readonly record struct Binding(Component Target, string Operation, Action<Component, T> Call, Delegate? Listener);

    public IReadOnlyList<Binding> Bindings => bindings;

    public int Count => bindings.Count;

    /// <summary>
    /// Adds a call of a public operation of the target that takes the value, or of a parameterless one;
    /// false when the target has neither.
    /// </summary>
    public bool Add(Component target, string operation)
    {
        var methods = Operations.Named(target.GetType(), operation).ToList();
        var method = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == typeof(T))
                     ?? methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (method is null)
            return false;
        bindings.Add(new Binding(target, operation, Compile(target.GetType(), method), null));
        return true;
    }

    /// <summary>Adds a listener owned by a component: it is skipped once that component is gone, and its failures are reported as its own.</summary>
    public void AddListener(Component owner, Action<T> listener) =>
        bindings.Add(new Binding(owner, listener.Method.Name, (_, value) => listener(value), listener));

    /// <summary>Removes a listener added with <see cref="AddListener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action<T> listener)
    {
        int index = bindings.FindIndex(b => Equals(b.Listener, listener));
        if (index < 0)
            return false;
        bindings.RemoveAt(index);
        return true;
    }

    public void Clear() => bindings.Clear();

    /// <summary>Calls every callback in order with the value; callbacks of destroyed components are skipped.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Target.IsRemoved || b.Target.OwnerOrNull is null)
                continue;
            try
            {
                b.Call(b.Target, value);
            }
            catch (Exception e)
            {
                b.Target.World.Guard.Report(b.Target, Hook.Callback, e, b.Operation);
            }
        }
    }

    void IValueEventBinder.Bind(Component target, string operation, MethodInfo method, object? argument, bool hasArgument)
    {
        Action<Component, T> call;
        if (hasArgument)
        {
            var fixedCall = Operations.WithArgument(target.GetType(), method, argument);
            call = (c, _) => fixedCall(c);
        }
        else
            call = Compile(target.GetType(), method);
        bindings.Add(new Binding(target, operation, call, null));
    }

    // The value is passed on when the operation takes one; a parameterless operation just runs.
    static Action<Component, T> Compile(Type componentType, MethodInfo method)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var value = Expression.Parameter(typeof(T), "value");
        var target = Expression.Convert(self, componentType);
        Expression body = method.GetParameters().Length == 0 ? Expression.Call(target, method) : Expression.Call(target, method, value);
        return Expression.Lambda<Action<Component, T>>(body, self, value).Compile();
    }
}
