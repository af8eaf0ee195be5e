using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Enemies;

/// <summary>
/// What the two wandering enemies share: roaming to random points of the mesh or round a circuit of
/// waypoints, the sight test they run every frame, becoming aware and forgetting again.
/// </summary>
public abstract class WanderingEnemy : Component, IHunter
{
    public float fov = 120f;
    public float wanderRadius = 7f;
    public float loseThreshold = 10f;
    public List<SceneObject> waypoints = new();
    public bool isAware;
    public bool isDetecting;
    public Vector3 wanderPoint;
    public NavAgent? agent { get; private set; }
    public int waypointIndex;
    public StateAnimator? animator { get; private set; }
    public float loseTimer;
    /// <summary>Scaled time of the last sighting; a player who hides after it is hidden from this enemy.</summary>
    public double lastSeen { get; private set; } = double.NegativeInfinity;

    /// <summary>What it looks for, while it is aware of him.</summary>
    public SceneObject? Quarry => isAware ? Sought : null;

    const float WanderArrival = 1f;

    /// <summary>Whether the enemy walks its waypoints in order rather than to random points.</summary>
    protected abstract bool FollowsWaypoints { get; }

    /// <summary>How near a waypoint counts as reached.</summary>
    protected abstract float WaypointArrival { get; }

    /// <summary>What the sight test looks for.</summary>
    protected abstract SceneObject? Sought { get; }

    /// <summary>How far the sight test reaches.</summary>
    protected abstract float SightReach { get; }

    /// <summary>Makes the enemy aware of the player at once.</summary>
    public void OnAware()
    {
        isAware = true;
        isDetecting = true;
        loseTimer = 0f;
    }

    /// <summary>One sight test: in the field of view, within reach, and a line cast that meets the player first.</summary>
    public void SearchForPlayer()
    {
        var sought = Sought!;
        Vector3 local = Transform.InverseTransformPoint(sought.Transform.Position);
        bool seen = Sight.AngleBetween(Vector3.UnitZ, local) < fov / 2f
                    && Vector3.Distance(sought.Transform.Position, Transform.Position) < SightReach
                    && World.Require<PhysicsSystem>().LineCast(Transform.Position, sought.Transform.Position, out var hit)
                    && hit.Object.CompareTag(Tags.Player)
                    && !TriggerHide.Conceals(World, sought, lastSeen);
        Perception.Of(World)?.Sight(this, seen, sought.Transform.Position);
        if (seen)
        {
            lastSeen = Time.Time;
            isAware = true;
            isDetecting = true;
            loseTimer = 0f;
        }
        else
            isDetecting = false;
    }

    /// <summary>One wander step: on to the next waypoint or random point once near the current one, else towards it.</summary>
    public void Wander()
    {
        if (FollowsWaypoints)
        {
            if (waypoints.Count == 0)
            {
                Log.Warning("Please assign more than 1 waypoint to the AI: " + SceneObject.Name);
                return;
            }
            Vector3 waypoint = waypoints[waypointIndex].Transform.Position;
            if (Vector3.Distance(Transform.Position, waypoint) < WaypointArrival)
                waypointIndex = (waypointIndex + 1) % waypoints.Count;
            else
                agent!.SetDestination(waypoint);
        }
        else if (Vector3.Distance(Transform.Position, wanderPoint) < WanderArrival)
            wanderPoint = RandomWanderPoint();
        else
            agent!.SetDestination(wanderPoint);
    }

    /// <summary>
    /// A random point of the mesh within the wander radius, at the enemy's own height. Where the mesh has no
    /// point near the draw, the enemy's own position comes back, so the next wander step draws again.
    /// </summary>
    public Vector3 RandomWanderPoint()
    {
        Vector3 here = Transform.Position;
        Vector3 drawn = here + World.Random.InsideUnitSphere() * wanderRadius;
        if (!World.Require<NavigationSystem>().SamplePosition(drawn, wanderRadius, out var hit))
            return here;
        return new Vector3(hit.Position.X, here.Y, hit.Position.Z);
    }

    protected override void OnFirstFrame()
    {
        agent = SceneObject.Find<NavAgent>();
        animator = SceneObject.FindInChildren<StateAnimator>();
        wanderPoint = RandomWanderPoint();
    }

    /// <summary>Counts the time aware without a sighting; true on the frame the enemy forgets the player.</summary>
    protected bool CountLoss()
    {
        if (isDetecting)
            return false;
        loseTimer += Time.Delta;
        if (loseTimer < loseThreshold)
            return false;
        isAware = false;
        loseTimer = 0f;
        return true;
    }

    /// <summary>Sets the three animation bools, exactly one of them true.</summary>
    protected void Animate(bool aware, bool walking, bool attack)
    {
        animator!.SetBool("Aware", aware);
        animator.SetBool("Walking", walking);
        animator.SetBool("Attack", attack);
    }
}
