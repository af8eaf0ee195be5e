using System.Reflection;
using Engine.Runtime;

namespace Engine.Animation;

// Events: each fires once every time the state's time passes it, however many loops a frame covers,
// and calls its operation on every enabled component of this object that has one.
public sealed partial class StateAnimator
{
    Dictionary<(Type, StateEvent), Action<Component>?>? calls;

    /// <summary>Fires the events in (from, to], or [from, to] when the state has just begun; stops if one switches the state.</summary>
    void FireEvents(AnimationController.CompiledState state, double from, double to, bool fromStart)
    {
        var events = state.Events;
        if (events.Length == 0 || to < from)
            return;
        int entry = entries;
        double length = state.Source.Length;
        long firstLoop = state.Source.Loop ? (long)Math.Floor(from / length) : 0;
        long lastLoop = state.Source.Loop ? (long)Math.Floor(to / length) : 0;
        for (long loop = firstLoop; loop <= lastLoop; loop++)
            foreach (var e in events)
            {
                double at = loop * length + e.Time;
                if ((at > from || (fromStart && at == from)) && at <= to)
                {
                    Call(e, state.Source);
                    if (entry != entries || !ReferenceEquals(bound, Controller))
                        return;
                }
            }
    }

    void Call(StateEvent e, ControllerState state)
    {
        var components = SceneObject.Components;
        bool reached = false;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled || Resolve(component.GetType(), e) is not { } call)
                continue;
            reached = true;
            try
            {
                call(component);
            }
            catch (Exception error)
            {
                World.Guard.Report(component, Hook.Callback, error, e.Operation);
            }
        }
        if (!reached && FirstTime(Topic.Event, e.Operation))
            Warn($"event '{e.Operation}' of state '{state.Name}' reaches no component: none here has a public operation '{e.Operation}' (or one marked as reachable by events)"
            + (e.Argument is null ? " without parameters" : " that takes its argument"));
    }

    /// <summary>The call of the event's operation on a component type, with its argument read as the operation's parameter.</summary>
    Action<Component>? Resolve(Type type, StateEvent e)
    {
        // Cached here: the shared lookup by name allocates on every call, and footsteps fire all the time.
        calls ??= new();
        if (calls.TryGetValue((type, e), out var known))
            return known;
        Action<Component>? call = null;
        if (e.Argument != null)
            foreach (var method in Operations.Named(type, e.Operation))
                if (method.GetParameters() is [var parameter] && TryConvert(e.Argument, parameter, out var value))
                {
                    call = Operations.WithArgument(type, method, value);
                    break;
                }
        call ??= Operations.ForEvent(type, e.Operation);
        calls[(type, e)] = call;
        return call;
    }

    bool TryConvert(object argument, ParameterInfo parameter, out object? value)
    {
        var type = parameter.ParameterType;
        value = null;
        double number = argument switch { double d => d, float f => f, int n => n, _ => double.NaN };
        if (type == typeof(string) && argument is string)
            value = argument;
        else if (type == typeof(bool) && argument is bool)
            value = argument;
        else if (type == typeof(float) && !double.IsNaN(number))
            value = (float)number;
        else if (type == typeof(double) && !double.IsNaN(number))
            value = number;
        else if (type == typeof(int) && number == Math.Round(number) && number is >= int.MinValue and <= int.MaxValue)
            value = (int)number;
        else if (type.IsEnum && argument is string name && Enum.TryParse(type, name, ignoreCase: false, out var choice))
            value = choice;
        else if (argument is string assetName && World.Assets.TryGet(type, assetName, out var asset))
            value = asset;
        return value != null;
    }
}
