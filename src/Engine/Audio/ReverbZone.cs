using System.Numerics;
using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// How a stretch of the level rings: while the listener is inside its box (<see cref="extents"/> either
/// side of the object, turned and scaled with it) placed sounds reach the room reverb at this size and
/// share. Where boxes overlap the smallest holds; a zone with no extents is the level's default. The
/// listener walking from one room into another glides from the one's sound to the other's.
/// </summary>
public sealed class ReverbZone : Component
{
    /// <summary>0 a cupboard, 1 a stone cellar or a stairwell: how long the room rings.</summary>
    public float size = 0.4f;

    /// <summary>How quickly the highs die in the tail: 0 hard bare walls, 1 soft furnishing.</summary>
    public float damping = 0.5f;

    /// <summary>How much of a placed sound reaches the room, 0 dry to 1.</summary>
    public float wet = 0.25f;

    /// <summary>Half the box's size along each of the object's axes; zero everywhere is the whole level.</summary>
    public Vector3 extents;

    AudioSystem? system;

    /// <summary>True for a zone without a box: the level's default.</summary>
    public bool IsEverywhere => extents.X <= 0 && extents.Y <= 0 && extents.Z <= 0;

    /// <summary>The box's volume in world units, for choosing the smallest of overlapping zones.</summary>
    public float Volume
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            var e = Vector3.Abs(extents) * scale;
            return 8 * e.X * e.Y * e.Z;
        }
    }

    /// <summary>True when the world point lies in the box.</summary>
    public bool Contains(Vector3 point)
    {
        if (IsEverywhere)
            return true;
        var local = Transform.InverseTransformPoint(point);
        var e = Vector3.Abs(extents);
        return MathF.Abs(local.X) <= e.X && MathF.Abs(local.Y) <= e.Y && MathF.Abs(local.Z) <= e.Z;
    }

    /// <summary>The reverb's comb feedback for this size.</summary>
    internal float Decay => 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);

    protected internal override void OnSwitchedOn()
    {
        system = World.System<AudioSystem>();
        system?.Add(this);
    }

    protected internal override void OnSwitchedOff() => system?.Remove(this);
}
