using System.Numerics;
using Engine.Runtime;

namespace Engine.Animation;

// Time and poses: the playing state advances and fires its events; while a transition blends, the state
// it left keeps playing (or, when a blend was cut short, the pose it had is held) and fades out.
public sealed partial class StateAnimator
{
    SceneObject?[] targets = [];
    Vector3[] restPosition = [], restEuler = [], restScale = [];
    Vector3[] heldPosition = [], heldEuler = [], heldScale = [];

    // The blend: the state fading out (-1 when fading from the held pose alone), its time, and the clock.
    int previous = -1;
    double previousTime;
    bool previousEntered;
    float blendLength, blendElapsed;

    bool Blending => blendLength > 0;

    /// <summary>Finds the objects the tracks move and remembers their rest pose, which fills the axes a track leaves out.</summary>
    void BindTargets(string[] paths)
    {
        int n = paths.Length;
        targets = new SceneObject?[n];
        restPosition = new Vector3[n];
        restEuler = new Vector3[n];
        restScale = new Vector3[n];
        heldPosition = new Vector3[n];
        heldEuler = new Vector3[n];
        heldScale = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            var target = SceneObject.FindChild(paths[k]);
            if (target is null)
            {
                if (FirstTime(Topic.Target, paths[k]))
                    Warn($"{bound} moves '{paths[k]}', but there is no such object below '{SceneObject.Path}'");
                continue;
            }
            targets[k] = target;
            restPosition[k] = target.Transform.LocalPosition;
            restEuler[k] = target.Transform.LocalEulerAngles;
            restScale[k] = target.Transform.LocalScale;
        }
    }

    void BeginBlend(float seconds)
    {
        // A blend cut short by another fades from the pose as it stands, not from either of its states.
        previous = Blending ? -1 : current;
        previousTime = time;
        previousEntered = entered;
        blendLength = seconds;
        blendElapsed = 0;
        for (int k = 0; k < targets.Length; k++)
            if (targets[k] is { } target)
            {
                heldPosition[k] = target.Transform.LocalPosition;
                heldEuler[k] = target.Transform.LocalEulerAngles;
                heldScale[k] = target.Transform.LocalScale;
            }
    }

    void EndBlend()
    {
        previous = -1;
        blendLength = 0;
        blendElapsed = 0;
    }

    void Advance(float delta)
    {
        int entry = entries;
        var playing = states[current];
        double from = time;
        time += delta * (double)playing.Source.Speed * (Speed > 0 ? Speed : 0);
        bool fromStart = entered;
        entered = false;
        FireEvents(playing, from, time, fromStart);
        if (!Blending || entry != entries || !ReferenceEquals(bound, Controller))
            return;
        blendElapsed += delta;
        if (previous >= 0)
        {
            var fading = states[previous];
            from = previousTime;
            previousTime += delta * (double)fading.Source.Speed * (Speed > 0 ? Speed : 0);
            fromStart = previousEntered;
            previousEntered = false;
            FireEvents(fading, from, previousTime, fromStart);
        }
    }

    void ApplyPose()
    {
        if (!ReferenceEquals(bound, Controller))
            return;
        bool blending = Blending;
        float weight = blending ? Math.Clamp(blendElapsed / blendLength, 0f, 1f) : 1f;
        var playing = states[current];
        var fading = blending && previous >= 0 ? states[previous] : null;
        float playingTime = PoseTime(playing.Source, time);
        float fadingTime = fading is null ? 0 : PoseTime(fading.Source, previousTime);
        for (int k = 0; k < targets.Length; k++)
        {
            var target = targets[k];
            if (target is null || target.IsDestroyed)
                continue;
            var to = playing.TrackOfTarget[k];
            var from = fading?.TrackOfTarget[k];
            var transform = target.Transform;
            if (Sample(to?.Position, playingTime, from?.Position, fadingTime, restPosition[k], heldPosition[k], blending, out var a, out var b))
            {
                var position = Vector3.Lerp(a, b, weight);
                if (transform.LocalPosition != position)
                    transform.LocalPosition = position;
            }
            if (Sample(to?.Rotation, playingTime, from?.Rotation, fadingTime, restEuler[k], heldEuler[k], blending, out a, out b))
            {
                var rotation = blending ? Quaternion.Slerp(EulerAngles.ToQuaternion(a), EulerAngles.ToQuaternion(b), weight) : EulerAngles.ToQuaternion(b);
                if (transform.LocalRotation != rotation)
                    transform.LocalRotation = rotation;
            }
            if (Sample(to?.Scale, playingTime, from?.Scale, fadingTime, restScale[k], heldScale[k], blending, out a, out b))
            {
                var scale = Vector3.Lerp(a, b, weight);
                if (transform.LocalScale != scale)
                    transform.LocalScale = scale;
            }
        }
        if (blending && blendElapsed >= blendLength)
            EndBlend();
    }

    /// <summary>
    /// The two ends of one channel: a is where it fades from, b where it goes. False when neither the
    /// playing state nor the fading one moves it, so the object is left alone.
    /// </summary>
    static bool Sample(AxisCurves? to, float toTime, AxisCurves? from, float fromTime, Vector3 rest, Vector3 held, bool blending, out Vector3 a, out Vector3 b)
    {
        if (!blending)
        {
            a = b = to?.Evaluate(toTime, rest) ?? default;
            return to != null;
        }
        a = from?.Evaluate(fromTime, rest) ?? held;
        b = to?.Evaluate(toTime, rest) ?? a;
        return to != null || from != null;
    }

    /// <summary>The time within the state's curves: wrapped for a loop, held at the end otherwise.</summary>
    static float PoseTime(ControllerState state, double time)
    {
        double length = state.Length;
        return (float)(state.Loop ? time - Math.Floor(time / length) * length : Math.Min(time, length));
    }
}
