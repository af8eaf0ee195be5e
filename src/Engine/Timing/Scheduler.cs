using Engine.Runtime;

namespace Engine.Timing;

/// <summary>
/// Delayed calls and timed sequences of the world's components. Due work runs once a frame, after the
/// per-frame hooks; work added while that pass runs waits for the next frame. Both end with their component.
/// </summary>
public sealed class Scheduler
{
    struct DelayedCall
    {
        public Component Owner;
        public Action<Component> Operation;
        public string Name;
        public double Due;
        public long Id;
    }

    struct Sequence
    {
        public Component Owner;
        public IEnumerator<Wait> Steps;
        public Wait Waiting;
        public double WaitEnd;
        public long Id;
        public long YieldFrame;
        public bool Ended;
    }

    readonly GameClock clock;
    readonly FailureGuard guard;
    readonly List<DelayedCall> calls = new();
    readonly List<Sequence> sequences = new();
    long nextId = 1;

    internal Scheduler(GameClock clock, FailureGuard guard)
    {
        this.clock = clock;
        this.guard = guard;
    }

    public int PendingCalls => calls.Count;

    public int RunningSequences => sequences.Count;

    internal DelayedCallHandle CallLater(Component owner, string operation, float seconds)
    {
        var call = Operations.Parameterless(owner.GetType(), operation);
        if (call is null)
        {
            guard.Report(owner, Hook.DelayedCall, new MissingMethodException($"{owner.GetType().Name} has no public operation '{operation}' without arguments."), operation);
            return default;
        }
        long id = nextId++;
        calls.Add(new DelayedCall { Owner = owner, Operation = call, Name = operation, Due = clock.Time + Math.Max(0f, seconds), Id = id });
        return new DelayedCallHandle(id);
    }

    // Cancelled and finished entries are only marked here and swept after the pass, so that an operation
    // may cancel calls while the pass walks the list.
    public void Cancel(DelayedCallHandle handle)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Id == handle.Id)
                calls[i] = calls[i] with { Operation = null! };
    }

    internal void CancelCalls(Component owner, string? operation)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner == owner && (operation is null || calls[i].Name == operation))
                calls[i] = calls[i] with { Operation = null! };
    }

    internal bool IsCallPending(Component owner, string? operation)
    {
        foreach (var c in calls)
            if (c.Operation != null && c.Owner == owner && (operation is null || c.Name == operation))
                return true;
        return false;
    }

    internal SequenceHandle RunSequence(Component owner, IEnumerator<Wait> steps)
    {
        var sequence = new Sequence { Owner = owner, Steps = steps, Id = nextId++ };
        if (Advance(ref sequence))
            sequences.Add(sequence);
        else
            Finish(sequence);
        return new SequenceHandle(sequence.Id);
    }

    internal void StopSequence(SequenceHandle handle)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
            if (sequences[i].Id == handle.Id)
                sequences[i] = sequences[i] with { Ended = true };
    }

    internal void StopSequences(Component owner)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
            if (sequences[i].Owner == owner)
                sequences[i] = sequences[i] with { Ended = true };
    }

    /// <summary>Everything of a component that is destroyed or removed ends with it.</summary>
    internal void Forget(Component owner)
    {
        CancelCalls(owner, null);
        StopSequences(owner);
    }

    /// <summary>Runs the delayed calls and sequence steps that have fallen due.</summary>
    internal void RunDue()
    {
        RunDueCalls();
        RunDueSequences();
    }

    void RunDueCalls()
    {
        double now = clock.Time;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Operation is null || call.Due > now)
                continue;
            calls[i] = call with { Operation = null! };
            try
            {
                call.Operation(call.Owner);
            }
            catch (Exception e)
            {
                guard.Report(call.Owner, Hook.DelayedCall, e, call.Name);
            }
        }
        calls.RemoveAll(static c => c.Operation is null);
    }

    void RunDueSequences()
    {
        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var sequence = sequences[i];
            if (sequence.Ended || sequence.YieldFrame == clock.FrameCount)
                continue;
            // A sequence ends when its object is switched off; a merely disabled component keeps its sequences.
            if (sequence.Owner.OwnerOrNull is not { ActiveInHierarchy: true })
            {
                sequences[i] = sequence with { Ended = true };
                continue;
            }
            bool due;
            try
            {
                due = IsDue(sequence);
            }
            catch (Exception e)
            {
                // A condition that throws is part of the step it guards: it ends its sequence alone.
                guard.Report(sequence.Owner, Hook.SequenceStep, e);
                sequences[i] = sequence with { Ended = true };
                continue;
            }
            if (!due)
                continue;
            bool goesOn = Advance(ref sequence);
            // The step itself may have stopped its own sequence.
            if (sequences[i].Ended || !goesOn)
                sequence.Ended = true;
            sequences[i] = sequence;
        }
        SweepEnded();
    }

    // An ended sequence is disposed only here, after the pass, so its finally blocks run even when it
    // stopped itself from inside its own step.
    void SweepEnded()
    {
        for (int i = 0; i < sequences.Count; i++)
            if (sequences[i].Ended)
                Finish(sequences[i]);
        sequences.RemoveAll(static s => s.Ended);
    }

    void Finish(in Sequence sequence)
    {
        try
        {
            sequence.Steps.Dispose();
        }
        catch (Exception e)
        {
            guard.Report(sequence.Owner, Hook.SequenceStep, e);
        }
    }

    bool IsDue(in Sequence s) => s.Waiting.What switch
    {
        Wait.Kind.ScaledSeconds => clock.Time >= s.WaitEnd,
        Wait.Kind.RealSeconds => clock.UnscaledTime >= s.WaitEnd,
        Wait.Kind.Condition => s.Waiting.Condition!(),
        _ => true,
    };

    /// <summary>Runs one step; false when the sequence ended or failed.</summary>
    bool Advance(ref Sequence sequence)
    {
        try
        {
            if (!sequence.Steps.MoveNext())
                return false;
        }
        catch (Exception e)
        {
            guard.Report(sequence.Owner, Hook.SequenceStep, e);
            return false;
        }
        var wait = sequence.Steps.Current;
        sequence.Waiting = wait;
        sequence.YieldFrame = clock.FrameCount;
        sequence.WaitEnd = wait.What switch
        {
            Wait.Kind.ScaledSeconds => clock.Time + wait.Seconds,
            Wait.Kind.RealSeconds => clock.UnscaledTime + wait.Seconds,
            _ => 0,
        };
        if (wait.What == Wait.Kind.Condition && wait.Condition is null)
            sequence.Waiting = Wait.Frame;
        return true;
    }

    internal void Clear()
    {
        calls.Clear();
        foreach (var sequence in sequences)
            Finish(sequence);
        sequences.Clear();
    }
}
