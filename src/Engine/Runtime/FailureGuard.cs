using Engine.Logging;
using Engine.Timing;

namespace Engine.Runtime;

/// <summary>
/// The failure convention: an exception ends the one hook, delayed call, sequence step or callback
/// that threw; it is logged as an error at most once per place (the component on its object, and the
/// hook) every few seconds and the game goes on. The places remembered are bounded: past that many
/// failing at once, the rest are counted in one line per quiet period.
/// </summary>
public sealed class FailureGuard
{
    /// <summary>Real seconds during which further failures at the same place stay quiet.</summary>
    public const double QuietSeconds = 5;

    /// <summary>How many failing places are remembered (and each named in the log) at once.</summary>
    public const int MaxPlaces = 256;

    readonly GameLog log;
    readonly GameClock clock;
    readonly Dictionary<(Component, Hook, string?), double> lastLogged = new();
    readonly List<(Component, Hook, string?)> expired = new();
    double overflowLogged = double.NegativeInfinity;
    int unnamed;

    internal FailureGuard(GameLog log, GameClock clock)
    {
        this.log = log;
        this.clock = clock;
    }

    /// <summary>Failures seen so far, logged or not.</summary>
    public int FailureCount { get; private set; }

    /// <summary>Records a failure of a component at a place (a hook, or a named operation).</summary>
    public void Report(Component component, Hook hook, Exception error, string? operation = null)
    {
        FailureCount++;
        var place = (component, hook, operation);
        double now = clock.UnscaledTime;
        if (lastLogged.TryGetValue(place, out double last))
        {
            if (now - last < QuietSeconds)
                return;
        }
        else if (lastLogged.Count >= MaxPlaces && !Forget(now))
        {
            unnamed++;
            if (now - overflowLogged >= QuietSeconds)
            {
                overflowLogged = now;
                log.Error($"More than {MaxPlaces} places are failing: {unnamed} failure(s) elsewhere not listed one by one");
                unnamed = 0;
            }
            return;
        }
        lastLogged[place] = now;
        string where = operation is null ? HookName(hook) : $"{HookName(hook)} '{operation}'";
        string owner = component.OwnerOrNull?.Path ?? "(detached)";
        if (error is NullReferenceException && EmptyReferences(component) is { } empty)
        {
            log.Error($"{where} of {component.GetType().Name} on '{owner}' failed: {empty}");
            return;
        }
        string frame = FirstFrameOf(error);
        log.Error($"{where} of {component.GetType().Name} on '{owner}' failed: {error.GetType().Name}: {error.Message}{frame}");
    }

    // A null reference is nearly always a field the scene file left empty: name those, as a designer sets them.
    static string? EmptyReferences(Component component)
    {
        var empty = new List<string>();
        foreach (var field in component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var type = field.FieldType;
            if (type.IsValueType || type == typeof(string) || field.IsInitOnly || field.GetValue(component) != null)
                continue;
            empty.Add($"'{field.Name}' ({Scenes.ValueKinds.Describe(type)})");
        }
        return empty.Count switch
        {
            0 => null,
            1 => $"the field {empty[0]} is empty; set it in the scene file",
            _ => $"one of the fields it uses is empty: {string.Join(", ", empty)}; set them in the scene file",
        };
    }

    /// <summary>Forgets the places whose quiet period is over; false when none was.</summary>
    bool Forget(double now)
    {
        expired.Clear();
        foreach (var (place, time) in lastLogged)
            if (now - time >= QuietSeconds)
                expired.Add(place);
        foreach (var place in expired)
            lastLogged.Remove(place);
        expired.Clear();
        return lastLogged.Count < MaxPlaces;
    }

    internal void Run(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.SwitchedOn: c.OnSwitchedOn(); break;
                case Hook.SwitchedOff: c.OnSwitchedOff(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "Not a plain hook.");
            }
        }
        catch (Exception e)
        {
            Report(c, hook, e);
        }
    }

    internal void Run(Component c, Hook hook, in Contact contact)
    {
        try
        {
            if (hook == Hook.TriggerEntered)
                c.OnTriggerEntered(contact);
            else
                c.OnCollisionStarted(contact);
        }
        catch (Exception e)
        {
            Report(c, hook, e);
        }
    }

    internal void Run(Component c, Hook hook, in PointerEvent pointer)
    {
        try
        {
            if (hook == Hook.PointerPressed)
                c.OnPointerPressed(pointer);
            else
                c.OnPointerReleased(pointer);
        }
        catch (Exception e)
        {
            Report(c, hook, e);
        }
    }

    static string HookName(Hook hook) => hook switch
    {
        Hook.Created => "Creation hook",
        Hook.FirstFrame => "First-frame hook",
        Hook.Frame => "Per-frame hook",
        Hook.LateFrame => "Late per-frame hook",
        Hook.PhysicsStep => "Physics-step hook",
        Hook.TriggerEntered => "Trigger-enter hook",
        Hook.CollisionStarted => "Collision-start hook",
        Hook.PointerPressed => "Pointer-down hook",
        Hook.PointerReleased => "Pointer-up hook",
        Hook.SwitchedOn => "Switch-on hook",
        Hook.SwitchedOff => "Switch-off hook",
        Hook.Destroyed => "Destroyed hook",
        Hook.DelayedCall => "Delayed call",
        Hook.SequenceStep => "Sequence step",
        _ => "Callback",
    };

    static string FirstFrameOf(Exception error)
    {
        string? trace = error.StackTrace;
        if (string.IsNullOrEmpty(trace))
            return "";
        int end = trace.IndexOf('\n');
        return " (" + (end < 0 ? trace : trace[..end]).Trim() + ")";
    }
}
