using Engine.Logging;
using Engine.Timing;

namespace Engine.Runtime;

/// <summary>
/// A piece of behaviour on one scene object. Hooks are empty virtual methods; only types that
/// override a hook join that hook's list, so a frame costs nothing for components with nothing to do.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    internal SceneObject? OwnerOrNull;
    internal bool IsCreated;
    internal bool IsRemoved;
    internal bool IsLive;
    bool isStarted;

    // Live and started in one flag, the only test the per-frame walk makes.
    internal bool Runs;

    internal bool IsStarted
    {
        get => isStarted;
        set { isStarted = value; Runs = IsLive && value; }
    }
    internal HookSet Hooks;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => OwnerOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public GameWorld World => SceneObject.World;

    /// <summary>The world's clock: the frame's delta, scaled and real time, the time scale.</summary>
    public GameClock Time => World.Clock;

    public GameLog Log => World.Log;

    /// <summary>A disabled component keeps its state but none of its hooks run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsCreated)
                RefreshLive();
        }
    }

    /// <summary>Enabled, created and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Once, when the component first exists on an active object (at scene load, after every field is set).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before the first per-frame hook of the component.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after every per-frame hook and the due delayed calls and sequence steps.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>A body or character mover met a trigger that this object owns, or this object met one.</summary>
    protected internal virtual void OnTriggerEntered(in Contact contact) { }

    /// <summary>A new contact began between this object and another, one of them a moving body.</summary>
    protected internal virtual void OnCollisionStarted(in Contact contact) { }

    /// <summary>A pointer went down on this object's widget.</summary>
    protected internal virtual void OnPointerPressed(in PointerEvent pointer) { }

    /// <summary>A pointer that went down on this object's widget was released.</summary>
    protected internal virtual void OnPointerReleased(in PointerEvent pointer) { }

    /// <summary>The component starts taking part (enabled on an active object, after creation).</summary>
    protected internal virtual void OnSwitchedOn() { }

    /// <summary>The component stops taking part (disabled, object deactivated, or about to be destroyed).</summary>
    protected internal virtual void OnSwitchedOff() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs one of this component's own public operations by name after scaled seconds.</summary>
    public DelayedCallHandle CallLater(string operation, float seconds) => World.Scheduler.CallLater(this, operation, seconds);

    /// <summary>Cancels every pending delayed call of this component (of one operation, when named).</summary>
    public void CancelCalls(string? operation = null) => World.Scheduler.CancelCalls(this, operation);

    /// <summary>True while a delayed call of this component is pending (of one operation, when named).</summary>
    public bool IsCallPending(string? operation = null) => World.Scheduler.IsCallPending(this, operation);

    /// <summary>Starts a timed sequence: its first step runs now, the next when its wait is over.</summary>
    public SequenceHandle RunSequence(IEnumerator<Wait> steps) => World.Scheduler.RunSequence(this, steps);

    public void StopSequence(SequenceHandle handle) => World.Scheduler.StopSequence(handle);

    public void StopAllSequences() => World.Scheduler.StopSequences(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Remove() => World.RemoveComponent(this);

    internal void RefreshLive()
    {
        bool live = enabled && IsCreated && !IsRemoved && OwnerOrNull is { ActiveInHierarchy: true, IsDestroyed: false };
        if (live == IsLive)
            return;
        IsLive = live;
        Runs = live && isStarted;
        World.StructureChanged();
        if (live)
            World.Guard.Run(this, Hook.SwitchedOn);
        else
            World.Guard.Run(this, Hook.SwitchedOff);
    }

    public override string ToString() => OwnerOrNull is null ? GetType().Name : $"{GetType().Name} on '{OwnerOrNull.Path}'";
}
