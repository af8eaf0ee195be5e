using Engine.Runtime;
using Engine.Timing;

namespace Engine.Tests.Support;

/// <summary>
/// A component that writes "Label.Hook" into a shared journal at every hook (the label is its object's
/// name unless set) and then runs whatever the test put under that hook.
/// </summary>
public sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string? Label;
    public readonly Dictionary<Hook, Action<Recorder>> At = new();

    string Name => Label ?? SceneObject.Name;

    public void Note(string what) => Journal.Add($"{Name}.{what}");

    void Hooked(Hook hook)
    {
        Note(hook.ToString());
        if (At.TryGetValue(hook, out var action))
            action(this);
    }

    protected internal override void OnCreated() => Hooked(Hook.Created);
    protected internal override void OnFirstFrame() => Hooked(Hook.FirstFrame);
    protected internal override void OnPhysicsStep() => Hooked(Hook.PhysicsStep);
    protected internal override void OnFrame() => Hooked(Hook.Frame);
    protected internal override void OnLateFrame() => Hooked(Hook.LateFrame);
    protected internal override void OnSwitchedOn() => Hooked(Hook.SwitchedOn);
    protected internal override void OnSwitchedOff() => Hooked(Hook.SwitchedOff);
    protected internal override void OnDestroyed() => Hooked(Hook.Destroyed);

    /// <summary>An operation for delayed calls and callbacks; runs what the test put under <see cref="Hook.DelayedCall"/>.</summary>
    public void Ping()
    {
        Note("Ping");
        if (At.TryGetValue(Hook.DelayedCall, out var action))
            action(this);
    }

    /// <summary>A sequence that notes each of its steps, waiting the given waits between them.</summary>
    public IEnumerator<Wait> Steps(string name, params Wait[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            Note($"{name}{i}");
            yield return waits[i];
        }
        Note($"{name}{waits.Length}");
    }
}
