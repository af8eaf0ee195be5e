using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Hushfall.Game.Enemies;

/// <summary>
/// What makes an enemy's body move like something wrong, over what its animator plays: the head turns to
/// what the enemy hunts well before the body comes round (the look is quick, the body's turn slow), and at
/// irregular intervals one joint jerks (the head snaps aside, the jaw drops, a hand spasms) and eases back.
/// It moves only joints the controllers leave alone (the head's `Look`, the `Jaw`, the wrists), after the
/// frame's animation, and draws on a random sequence of its own so the game's own draws stay as they were.
/// </summary>
public sealed class FigureMotion : Component
{
    /// <summary>The joint that turns the face to the quarry (the figure's Head/Look).</summary>
    public SceneObject? look;

    /// <summary>The joints that twitch; the look may be one of them.</summary>
    public List<SceneObject> twitching = new();

    /// <summary>How fast the head turns, degrees a second.</summary>
    public float lookSpeed = 300f;

    /// <summary>How far the head turns from the body's facing, degrees either way.</summary>
    public float lookLimit = 80f;

    /// <summary>The height above the quarry's feet the face turns to.</summary>
    public float lookHeight = 1.5f;

    /// <summary>The shortest and longest wait between twitches, seconds.</summary>
    public Vector2 twitchEvery = new(0.8f, 4.5f);

    /// <summary>The largest jerk of a twitch, degrees.</summary>
    public float twitchAngle = 30f;

    /// <summary>The part of twitches that come again at once, a short spasm after the first.</summary>
    public float doubleTwitch = 0.3f;

    // A twitch snaps out fast, holds a moment and eases back slowly.
    const float SnapSeconds = 0.06f;
    const float ReleaseSeconds = 0.3f;

    GameRandom random = null!;
    IHunter? hunter;
    Quaternion lookRest;
    Quaternion[] rest = [];
    float yaw, pitch;
    float nextTwitch;
    int twitchJoint = -1;
    Quaternion twitchTurn = Quaternion.Identity;
    float twitchAge, twitchHold;

    /// <summary>The head's turn from the body's facing, degrees (positive towards its local +x).</summary>
    public float LookYaw => yaw;

    /// <summary>Whether a twitch is playing.</summary>
    public bool Twitching => twitchJoint >= 0;

    protected override void OnFirstFrame()
    {
        random = new GameRandom(StableSeed(SceneObject.Path));
        foreach (var c in SceneObject.Components)
            if (c is IHunter h)
                hunter = h;
        rest = new Quaternion[twitching.Count];
        for (int i = 0; i < rest.Length; i++)
            rest[i] = twitching[i] is { } joint ? joint.Transform.LocalRotation : Quaternion.Identity;
        lookRest = look?.Transform.LocalRotation ?? Quaternion.Identity;
        nextTwitch = random.Range(twitchEvery.X, twitchEvery.Y);
    }

    protected override void OnLateFrame()
    {
        float delta = Time.Delta;
        if (delta <= 0f)
            return;
        Gaze(delta);
        Twitch(delta);
        for (int i = 0; i < twitching.Count; i++)
        {
            var joint = twitching[i];
            if (joint is null || joint == look)
                continue;
            Write(joint, i == twitchJoint ? rest[i] * Turn() : rest[i]);
        }
        if (look is { } head)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, 0f);
            int own = twitching.IndexOf(head);
            Write(head, lookRest * turn * (own >= 0 && own == twitchJoint ? Turn() : Quaternion.Identity));
        }
    }

    const float Deg = MathF.PI / 180f;

    void Gaze(float delta)
    {
        float wantYaw = 0f, wantPitch = 0f;
        if (hunter?.Quarry is { } quarry && look is { } head)
        {
            Vector3 from = head.Transform.Position;
            Vector3 to = quarry.Transform.Position + Axis.Up * lookHeight - from;
            // The direction in the enemy's own frame (its root turns; the body's sway is left to the controller).
            Vector3 local = Transform.InverseTransformDirection(to);
            float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
            if (flat > 1e-4f)
            {
                wantYaw = Math.Clamp(MathF.Atan2(local.X, local.Z) / Deg, -lookLimit, lookLimit);
                wantPitch = Math.Clamp(-MathF.Atan2(local.Y, flat) / Deg, -35f, 35f);
            }
        }
        float step = lookSpeed * delta;
        yaw = Toward(yaw, wantYaw, step);
        pitch = Toward(pitch, wantPitch, step * 0.5f);
    }

    static float Toward(float value, float goal, float step) =>
        MathF.Abs(goal - value) <= step ? goal : value + MathF.Sign(goal - value) * step;

    void Twitch(float delta)
    {
        if (twitchJoint >= 0)
        {
            twitchAge += delta;
            if (twitchAge >= SnapSeconds + twitchHold + ReleaseSeconds)
                twitchJoint = -1;
            return;
        }
        nextTwitch -= delta;
        if (nextTwitch > 0f || twitching.Count == 0)
            return;
        twitchJoint = random.Range(0, twitching.Count);
        twitchAge = 0f;
        twitchHold = random.Range(0.05f, 0.35f);
        float size = twitchAngle * random.Range(0.5f, 1f);
        // A jerk about an uneven axis, mostly a roll or a nod, never the same twice.
        var axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.4f, 0.4f), random.Range(-1f, 1f)) + new Vector3(0f, 0f, 0.01f));
        twitchTurn = Quaternion.CreateFromAxisAngle(axis, size * Deg);
        nextTwitch = random.Value < doubleTwitch ? random.Range(0.15f, 0.35f) : random.Range(twitchEvery.X, twitchEvery.Y);
    }

    // How far into its jerk the playing twitch is, as a turn: out in the snap, held, eased back.
    Quaternion Turn()
    {
        float weight = twitchAge < SnapSeconds ? twitchAge / SnapSeconds
            : twitchAge < SnapSeconds + twitchHold ? 1f
            : 1f - Smooth((twitchAge - SnapSeconds - twitchHold) / ReleaseSeconds);
        return Quaternion.Slerp(Quaternion.Identity, twitchTurn, Math.Clamp(weight, 0f, 1f));
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static void Write(SceneObject joint, Quaternion rotation)
    {
        if (joint.Transform.LocalRotation != rotation)
            joint.Transform.LocalRotation = rotation;
    }

    // A seed from the object's path that is the same in every run (a string's own hash is not).
    static int StableSeed(string text)
    {
        uint hash = 2166136261;
        foreach (char ch in text)
            hash = (hash ^ ch) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }
}
