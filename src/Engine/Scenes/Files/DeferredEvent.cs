/*
 * Turns a list of calls into an event object, either through a binder created from the value event
 * type or as a plain SceneEvent. Make reads each target's built component, so it must run after
 * the scene's objects and components have been instantiated.
 */
using System.Reflection;
using Engine.Runtime;

namespace Engine.Scenes.Files;

/// <summary>A designer callback list (a plain one, or a value event when its type is given), bound to the built components.</summary>
internal sealed class DeferredEvent(List<(PathReference Target, string Operation, MethodInfo Method, object? Argument, bool HasArgument)> calls, Type? valueEventType = null) : IDeferredValue
{
    public object? Make()
    {
        if (valueEventType != null)
        {
            var binder = (IValueEventBinder)Activator.CreateInstance(valueEventType)!;
            foreach (var (target, operation, method, argument, hasArgument) in calls)
                binder.Bind((Component)target.Make()!, operation, method, SceneValues.Materialize(argument), hasArgument);
            return binder;
        }
        var e = new SceneEvent();
        foreach (var (target, operation, method, argument, hasArgument) in calls)
        {
            var component = (Component)target.Make()!;
            // Without an argument, method is not used: the operation is looked up by name on the
            // built component's runtime type.
            var call = hasArgument
                ? Operations.WithArgument(component.GetType(), method, SceneValues.Materialize(argument))
                : Operations.Parameterless(component.GetType(), operation)!;
            e.Add(component, operation, call);
        }
        return e;
    }
}
