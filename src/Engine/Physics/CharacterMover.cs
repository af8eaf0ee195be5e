using System.Numerics;
using Engine.Physics.Parts;
using Engine.Runtime;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// An upright capsule moved by code: each <see cref="Move"/> goes as far as the world lets it, sliding
/// along walls, climbing walkable slopes and small steps, and reports which sides touched something. Its
/// capsule is a collider that queries and bodies meet; switched off, the mover passes through everything.
/// Its object's rotation turns the centre offset, never the capsule; its scale is not used.
/// </summary>
public sealed partial class CharacterMover : Collider
{
    float height = 2f;
    float radius = 0.5f;
    Vector3 center;

    /// <summary>The steepest slope, in degrees from level, that counts as ground to stand and walk on.</summary>
    public float SlopeLimit = 45f;

    /// <summary>The highest step, in metres, the mover climbs by walking into it while grounded.</summary>
    public float StepOffset = 0.3f;

    /// <summary>The gap kept between the capsule and what it touches, so that every sweep starts free.</summary>
    public float SkinWidth = 0.02f;

    readonly List<MoverTouchHandler> touchHandlers = new();
    // With room for a crowded corner, so the first move that touches something grows nothing.
    readonly List<Collider> touchedThisMove = new(16);

    /// <summary>The full height of the capsule, caps included (at least twice the radius).</summary>
    public float Height
    {
        get => height;
        set
        {
            // A rewrite of the same value (a crouch height held every frame) keeps the capsule as it is.
            if (value == height)
                return;
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius of the capsule.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            float fitted = MathF.Max(value, ShapeLimits.MinExtent);
            if (fitted == radius)
                return;
            radius = fitted;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's centre relative to the object's position, in the object's (turned) axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (value == center)
                return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Which sides touched something during the last move.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded => (Flags & CollisionFlags.Below) != 0;

    /// <summary>How fast the last move really went: the distance covered over the time step it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The world box around the capsule.</summary>
    public override AxisAlignedBox Bounds
    {
        get
        {
            var c = WorldCenter;
            var half = new Vector3(radius, HalfHeight, radius);
            return new AxisAlignedBox(c - half, c + half);
        }
    }

    /// <summary>Told about each collider touched during a move (once per collider and move), while the move runs.</summary>
    public event MoverTouchHandler Touched
    {
        add => touchHandlers.Add(value);
        remove => touchHandlers.Remove(value);
    }

    /// <summary>The capsule's centre in the world.</summary>
    internal Vector3 WorldCenter => Transform.Position + Transform.TransformDirection(center);

    /// <summary>The length of the straight part between the caps.</summary>
    internal float StraightLength => MathF.Max(height - 2 * radius, 0);

    float HalfHeight => MathF.Max(height * 0.5f, radius);

    internal override Vector3 LocalCentre => center;

    internal override float Volume(Vector3 scale) => MathF.PI * radius * radius * StraightLength + 4f / 3f * MathF.PI * radius * radius * radius;

    /// <summary>The capsule, upright; the mover's own body always sits at the capsule's centre, so no frame applies.</summary>
    internal override void CreateParts(in PartFrame frame, List<RigidBodyShape> parts) => parts.Add(new CapsulePart(this, radius, StraightLength));

    /// <summary>
    /// Moves by a world displacement as far as the world allows and returns which sides touched something.
    /// The touch handlers run during the move; <see cref="Velocity"/> still holds the previous move's then.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            displacement = Vector3.Zero;
        var start = Transform.Position;
        var flags = CollisionFlags.None;
        if (System is { } physics)
        {
            touchedThisMove.Clear();
            bool wasGrounded = IsGrounded;
            Vector3 from = WorldCenter;
            Vector3 centre = PushOut(physics, from);
            centre = SlideSideways(physics, centre, new Vector3(displacement.X, 0, displacement.Z), wasGrounded, ref flags);
            centre = SlideVertically(physics, centre, displacement.Y, ref flags);
            if (wasGrounded && displacement.Y <= 0 && (flags & CollisionFlags.Below) == 0)
                centre = SnapToGround(physics, centre, ref flags);
            Transform.Position = start + (centre - from);
            OwnBody!.Position = centre.ToJitter();
        }
        else
            Transform.Position = start + displacement;
        Flags = flags;
        float step = Time.Delta;
        Velocity = step > 0 ? (Transform.Position - start) / step : Vector3.Zero;
        return flags;
    }

    void Touch(in RayHit hit, Vector3 direction, float length)
    {
        if (touchedThisMove.Contains(hit.Collider))
            return;
        touchedThisMove.Add(hit.Collider);
        var touch = new MoverHit(hit.Collider, hit.Point, hit.Normal, direction, length);
        for (int i = 0; i < touchHandlers.Count; i++)
        {
            try
            {
                touchHandlers[i](touch);
            }
            catch (Exception e)
            {
                World.Guard.Report(this, Hook.Callback, e);
            }
        }
    }
}
