using System.Numerics;
using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh: given a destination it finds the shortest path and
/// follows its corners at its speed, speeding up and slowing down at its acceleration. With automatic
/// braking it slows on the way in and comes to rest just inside its stopping distance of the path's end;
/// without, it runs on at speed to the end itself and stops there (walkers that hurry from point to point
/// read the remaining distance against the stopping distance to know they have arrived). Heights come
/// from the mesh; the object's position is the agent's ground point raised by the base offset. It moves
/// in the late per-frame hook, after every per-frame hook and timed step has had its say.
/// </summary>
public sealed partial class NavAgent : Component
{
    /// <summary>Top speed along the path, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>How fast the agent turns its object towards where it walks, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>How fast it gains and loses speed, metres per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>How far short of the path's end a braking agent stops (just inside it, so that "less than" holds on arrival).</summary>
    public float stoppingDistance;

    /// <summary>Slow down on the way in so as to stop within the stopping distance, rather than run to the end at full speed.</summary>
    public bool autoBraking = true;

    /// <summary>The agent's radius (what its body's colliders are fitted to; the mesh keeps the scene's own radius from walls).</summary>
    public float radius = 0.5f;

    /// <summary>The agent's height.</summary>
    public float height = 2f;

    /// <summary>How far above the ground point the object's position sits.</summary>
    public float baseOffset;

    /// <summary>Whether the agent turns its object to face where it walks; off, something else turns it.</summary>
    public bool updateRotation = true;

    // A destination this close to the one the path was found for keeps the path: enemies aim at moving
    // points every frame, and a new search a frame each would cost more than the walking. The allowance
    // grows with the distance still to go (a tenth of it), so a far chaser searches again only once the
    // quarry has moved a fair way, and a near one follows every step.
    const float RepathDistance = 0.1f;
    const float RepathShare = 0.1f;

    // How far inside its stopping distance a braking agent comes to rest.
    const float ArrivalSlack = 0.01f;

    readonly NavPath path = new();
    NavigationSystem? navigation;
    int nextCorner;
    float currentSpeed;
    Vector3 plannedDestination;

    /// <summary>Where the agent was last sent (its own position before it is sent anywhere).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent holds a path (complete or partial), walking it or not.</summary>
    public bool HasPath => path.CornerCount > 0;

    /// <summary>How the last path search ended (invalid before the first and when the agent was off the mesh).</summary>
    public PathStatus PathStatus => path.Status;

    /// <summary>The path held: its corners from where the search began to its end.</summary>
    public NavPath Path => path;

    /// <summary>The corners of the path held, first the start, last the end.</summary>
    public ReadOnlySpan<Vector3> Corners => path.Corners;

    /// <summary>The index of the corner the agent heads for.</summary>
    public int NextCorner => nextCorner;

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? path.RemainingDistance(GroundPosition, nextCorner) : 0f;

    /// <summary>The corner the agent heads for now (the path's end on the last stretch); its own ground point without a path.</summary>
    public Vector3 SteeringTarget => HasPath && nextCorner < path.CornerCount ? path.Corners[nextCorner] : HasPath ? path.End : GroundPosition;

    /// <summary>How fast and where the agent moved in its last frame, metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while the agent stands still on its path (<see cref="Stop"/>); it keeps the path and destination.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The agent's point on the ground: its object's position less the base offset.</summary>
    public Vector3 GroundPosition => Transform.Position - new Vector3(0f, baseOffset, 0f);

    /// <summary>Sends the agent to a point; false when no path can be had (the agent is off the mesh).</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        if (HasPath)
        {
            float allowance = MathF.Max(RepathDistance, RepathShare * Vector3.Distance(GroundPosition, plannedDestination));
            if (Vector3.DistanceSquared(target, plannedDestination) < allowance * allowance)
                return true;
        }
        plannedDestination = target;
        nextCorner = 1;
        return Navigation.FindPath(GroundPosition, target, path) != PathStatus.Invalid;
    }

    /// <summary>Finds the path the agent would take from where it stands to a point, without taking it.</summary>
    public PathStatus CalculatePath(Vector3 target, NavPath result) => Navigation.FindPath(GroundPosition, target, result);

    /// <summary>Halts the agent where it stands; it keeps its path and destination.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Lets a stopped agent walk its path again.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Drops the path; the agent stands until it is sent somewhere.</summary>
    public void ResetPath()
    {
        path.Clear();
        currentSpeed = 0f;
    }

    /// <summary>Puts the agent at a point of the mesh at once (the nearest within its height), dropping its path; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        if (!Navigation.SamplePosition(position, height, out var hit))
            return false;
        Transform.Position = hit.Position + new Vector3(0f, baseOffset, 0f);
        Destination = hit.Position;
        return true;
    }

    NavigationSystem Navigation => navigation ??= World.Require<NavigationSystem>();

    protected internal override void OnCreated() => Destination = GroundPosition;

    protected internal override void OnSwitchedOn() => Navigation.Add(this);

    protected internal override void OnSwitchedOff() => navigation?.Remove(this);

    protected internal override void OnLateFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
            return;
        if (!HasPath || IsStopped)
        {
            currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        Vector3 here = GroundPosition;
        float remaining = path.RemainingDistance(here, nextCorner);
        // Braking aims a little inside the stopping distance and lands there: the last step of the
        // slowing curve always reaches its mark.
        float limit = autoBraking ? MathF.Max(remaining - MathF.Max(stoppingDistance - ArrivalSlack, 0f), 0f) : remaining;
        float wanted = autoBraking ? MathF.Min(speed, MathF.Sqrt(2f * acceleration * limit)) : speed;
        currentSpeed = MathF.Min(MoveTowards(currentSpeed, wanted, acceleration * dt), MathF.Max(speed, 0f));
        float travel = currentSpeed * dt;
        if (travel >= limit)
        {
            travel = limit;
            currentSpeed = 0f;
        }
        // An agent standing on its mark does nothing more: no ground to find, no turn, no move to write.
        if (travel <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Vector3 there = Walk(here, travel);
        Velocity = (there - here) / dt;
        Transform.Position = there + new Vector3(0f, baseOffset, 0f);
        if (updateRotation)
            Turn(new Vector3(Velocity.X, 0f, Velocity.Z), dt);
    }
}
