namespace Engine.Runtime;

/// <summary>
/// A list of callbacks wired by the designers (or added by code) and invoked without arguments. Each
/// designer callback calls one public operation of a component on a target object, with an optional
/// argument fixed in the scene file. A failing callback ends alone; the others still run.
/// </summary>
public sealed class SceneEvent
{
    readonly List<Binding> bindings = new();

    /// <summary>One callback: the component it calls, and the call.</summary>
    public readonly record struct Binding(Component Target, string Operation, Action<Component> Call);

    public IReadOnlyList<Binding> Bindings => bindings;

    public int Count => bindings.Count;

    /// <summary>Adds a call of a parameterless public operation of the target; false when it has none.</summary>
    public bool Add(Component target, string operation)
    {
        var call = Operations.Parameterless(target.GetType(), operation);
        if (call is null)
            return false;
        bindings.Add(new Binding(target, operation, call));
        return true;
    }

    /// <summary>Adds a prepared call (the scene loader binds operations with their arguments this way).</summary>
    public void Add(Component target, string operation, Action<Component> call) => bindings.Add(new Binding(target, operation, call));

    public void Clear() => bindings.Clear();

    /// <summary>Calls every callback in order; callbacks of destroyed components are skipped.</summary>
    public void Invoke()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Target.IsRemoved || b.Target.OwnerOrNull is null)
                continue;
            try
            {
                b.Call(b.Target);
            }
            catch (Exception e)
            {
                b.Target.World.Guard.Report(b.Target, Hook.Callback, e, b.Operation);
            }
        }
    }
}
