using Engine.Runtime;
using Engine.Scenes.Files;

namespace Engine.Animation;

/// <summary>
/// Plays an animation controller on its object: keeps its own copy of the parameters, moves between
/// states on the controller's transitions, poses the objects the tracks name and calls the events.
/// It advances by scaled time in its per-frame hook, so a time scale of 0 holds it still.
/// </summary>
public sealed partial class StateAnimator : Component
{
    /// <summary>The controller it plays (by name in scene files); none plays nothing and ignores parameters.</summary>
    public AnimationController? Controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed = 1;

    enum Topic { Parameter, State, Target, Event }

    AnimationController? bound;
    AnimationController.CompiledState[] states = [];
    double[] values = [];
    int current;
    double time;        // seconds into the playing state, counting its loops
    bool entered;       // not advanced since it began, so an event at its time 0 is still to fire
    int entries;        // counts state changes, so that an event which switches the state stops the rest
    HashSet<(Topic, string)>? warned;

    /// <summary>The name of the playing state ("" without a controller).</summary>
    public string CurrentState
    {
        get
        {
            Bind();
            return bound is null ? "" : states[current].Source.Name;
        }
    }

    /// <summary>How far the playing state is, in lengths: 0.5 halfway through, 2.25 a quarter into its third loop.</summary>
    public float NormalizedTime
    {
        get
        {
            Bind();
            return bound is null ? 0 : (float)(time / states[current].Source.Length);
        }
    }

    public void SetFloat(string name, float value)
    {
        if (Slot(name, ParameterKind.Float) is var i and >= 0)
            values[i] = value;
    }

    public float GetFloat(string name) => Slot(name, ParameterKind.Float) is var i and >= 0 ? (float)values[i] : 0;

    public void SetBool(string name, bool value)
    {
        if (Slot(name, ParameterKind.Bool) is var i and >= 0)
            values[i] = value ? 1 : 0;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Slot(name, ParameterKind.Bool, ParameterKind.Trigger) is var i and >= 0 && values[i] != 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        if (Slot(name, ParameterKind.Trigger) is var i and >= 0)
            values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Slot(name, ParameterKind.Trigger) is var i and >= 0)
            values[i] = 0;
    }

    public void SetInteger(string name, int value)
    {
        if (Slot(name, ParameterKind.Integer) is var i and >= 0)
            values[i] = value;
    }

    public int GetInteger(string name) => Slot(name, ParameterKind.Integer) is var i and >= 0 ? (int)values[i] : 0;

    /// <summary>Switches at once to the named state and plays it from its start, even when it is the playing one.</summary>
    public void Play(string stateName)
    {
        Bind();
        if (bound is null)
            return;
        int index = bound.StateIndex(stateName);
        if (index < 0)
        {
            if (FirstTime(Topic.State, stateName))
                Warn($"{bound} has no state '{stateName}'{SceneValues.Suggest(stateName, bound.States.Select(s => s.Name))}");
            return;
        }
        EndBlend();
        Enter(index);
    }

    protected internal override void OnFrame()
    {
        Bind();
        float delta = Time.Delta;
        if (bound is null || delta <= 0)
            return;
        TakeTransition();
        Advance(delta);
        ApplyPose();
    }

    /// <summary>Starts over with the controller now in the field, when it changed since the last use.</summary>
    void Bind()
    {
        if (ReferenceEquals(Controller, bound))
            return;
        bound = Controller;
        EndBlend();
        if (bound is null)
        {
            states = [];
            values = [];
            BindTargets([]);
            return;
        }
        states = bound.CompiledStates;
        values = new double[bound.Parameters.Count];
        bound.ResetValues(values);
        BindTargets(bound.TargetPaths);
        Enter(bound.DefaultIndex);
    }

    void Enter(int state)
    {
        current = state;
        time = 0;
        entered = true;
        entries++;
    }

    void TakeTransition()
    {
        foreach (var t in bound!.CompiledAnyState)
            if (t.Target != current && Holds(t))
            {
                Take(t);
                return;
            }
        foreach (var t in states[current].Transitions)
            if (Holds(t))
            {
                Take(t);
                return;
            }
    }

    bool Holds(AnimationController.CompiledTransition t)
    {
        if (t.ExitTime >= 0 && time < t.ExitTime * states[current].Source.Length)
            return false;
        foreach (var c in t.Conditions)
        {
            double v = values[c.Parameter];
            bool holds = c.Test switch
            {
                ConditionTest.IsTrue => v != 0,
                ConditionTest.IsFalse => v == 0,
                ConditionTest.Above => v > c.Threshold,
                ConditionTest.Below => v < c.Threshold,
                ConditionTest.EqualTo => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    void Take(AnimationController.CompiledTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger)
                values[c.Parameter] = 0;
        if (t.Blend > 0)
            BeginBlend(t.Blend);
        else
            EndBlend();
        Enter(t.Target);
    }

    /// <summary>The index of a parameter of one of the kinds asked for, or -1 (warned once per name) when there is none.</summary>
    int Slot(string name, ParameterKind kind, ParameterKind? orKind = null)
    {
        Bind();
        if (bound is null)
            return -1;
        int i = bound.ParameterIndex(name);
        if (i < 0)
        {
            if (FirstTime(Topic.Parameter, name))
                Warn($"{bound} has no parameter '{name}'{SceneValues.Suggest(name, bound.Parameters.Select(p => p.Name))}");
            return -1;
        }
        var actual = bound.Parameters[i].Kind;
        if (actual != kind && actual != orKind)
        {
            if (FirstTime(Topic.Parameter, name))
                Warn($"parameter '{name}' of {bound} is {AnimationController.KindName(actual)}, not {AnimationController.KindName(kind)}");
            return -1;
        }
        return i;
    }

    /// <summary>True the first time a designer's mistake is met, so that a typo in a per-frame call warns once (and builds no text after).</summary>
    bool FirstTime(Topic topic, string name) => (warned ??= new HashSet<(Topic, string)>()).Add((topic, name));

    void Warn(string text) => Log.Warning($"{this}: {text}");
}
