using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Enemies;

/// <summary>
/// A patrolling enemy that hears: it walks to random patrol points and pauses at each, watches a view
/// sphere and cone every frame, chases what it sees, and walks to where a noise was reported. Reaching the
/// player is its catch: it lunges (the animator's "Attack") and fires its catch callbacks, once a chase.
/// </summary>
public sealed class AI : Component, IHunter
{
    public MoveMode moveMode = MoveMode.patrol;
    public StateAnimator? animator;
    public float patrolSpeed;
    public float chaseSpeed;
    public float maxTimeChasing;
    public float maxTimeWaiting;
    public float radiusHit;
    public float viewRadius;
    public float viewAngle;
    public int obstacleMask;
    public int targetMask;
    public List<SceneObject> patrolPoint = new();
    /// <summary>Fired when a chase reaches the player (a blow, the game-over panel).</summary>
    public SceneEvent onCatch = new();
    public NavAgent? agent;
    public SceneObject? currentTarget;
    public Vector3 destination;
    public Vector3 SoundPositionHeared;
    public int index_patrolpoint;
    public float currentTimeChasing;
    public float currentTimeWaiting;
    public bool isDetectTarget;
    public bool isHearingSound;
    public bool isHit;
    /// <summary>Scaled time the player was last seen; a player who hides after it is hidden from this enemy.</summary>
    public double lastSeen { get; private set; } = double.NegativeInfinity;

    /// <summary>The player while the enemy chases him.</summary>
    public SceneObject? Quarry => moveMode == MoveMode.chase ? currentTarget : null;

    const float LeastStoppingDistance = 0.5f;

    // What the sight spheres meet, with room from the start: the first sighting grows nothing.
    readonly List<Collider> found = new(4);
    readonly NavPath heardPath = new();

    /// <summary>A noise was made at a point: unless chasing, the enemy walks there when it can reach it.</summary>
    public void HearingSound(Vector3 m_destination)
    {
        Perception.Of(World)?.Heard(this, m_destination);
        if (moveMode == MoveMode.chase)
            return;
        if (agent!.CalculatePath(m_destination, heardPath) != PathStatus.Complete)
            return;
        SoundPositionHeared = m_destination;
        isHearingSound = true;
        SwitchMoveMode(MoveMode.patrol);
        Log.Info("hearing sound");
    }

    protected override void OnFirstFrame()
    {
        agent ??= SceneObject.Find<NavAgent>();
        if (agent!.stoppingDistance < LeastStoppingDistance)
            agent.stoppingDistance = LeastStoppingDistance;
    }

    protected override void OnFrame()
    {
        switch (moveMode)
        {
            case MoveMode.wait: Waiting(); break;
            case MoveMode.chase: Chasing(); break;
            case MoveMode.patrol: Patroling(); break;
        }
        FieldOfView();
        Perception.Of(World)?.Sight(this, isDetectTarget, currentTarget?.Transform.Position ?? Transform.Position);
        Animations();
        DrawDebugView();
    }

    static readonly Color4 RangeColor = new(0.9f, 0.8f, 0.2f), SightColor = new(1f, 0.2f, 0.2f), ConeColor = new(0.3f, 0.7f, 1f);

    // Development runs show what the enemy works with: its stopping distance and view radius, the view
    // cone's edges, and a line to the target while it is seen.
    void DrawDebugView()
    {
        if (World.System<DebugDrawing>() is not { IsOn: true } drawing)
            return;
        var at = Transform.Position;
        drawing.WireSphere(at, agent!.stoppingDistance, RangeColor);
        drawing.WireSphere(at, viewRadius, RangeColor);
        var half = Quaternion.CreateFromAxisAngle(Axis.Up, viewAngle / 2f * MathF.PI / 180f);
        drawing.Ray(at, Vector3.Transform(Transform.Forward, half) * viewRadius, ConeColor);
        drawing.Ray(at, Vector3.Transform(Transform.Forward, Quaternion.Conjugate(half)) * viewRadius, ConeColor);
        if (isDetectTarget && currentTarget != null)
            drawing.Line(at, currentTarget.Transform.Position, SightColor);
    }

    void Patroling()
    {
        agent!.speed = patrolSpeed;
        if (agent.RemainingDistance < agent.stoppingDistance)
        {
            SwitchMoveMode(MoveMode.wait);
            isHearingSound = false;
        }
    }

    void Waiting()
    {
        if (currentTimeWaiting > maxTimeWaiting)
        {
            SwitchMoveMode(MoveMode.patrol);
            return;
        }
        currentTimeWaiting += Time.Delta;
    }

    void Chasing()
    {
        agent!.speed = chaseSpeed;
        agent.SetDestination(currentTarget!.Transform.Position);
        if (!isHit && World.Require<PhysicsSystem>().SphereOverlap(Transform.Position, radiusHit, found, targetMask, TriggerRule.Ignore) > 0
            && !TriggerHide.Conceals(World, found[0].SceneObject, lastSeen))
        {
            Log.Info("permainan berakhir");
            isHit = true;
            animator?.SetTrigger("Attack");
            Perception.Of(World)?.Caught(this);
            onCatch.Invoke();
        }
        if (currentTimeChasing > maxTimeChasing)
        {
            SwitchMoveMode(MoveMode.wait);
            return;
        }
        if (isDetectTarget)
            currentTimeChasing = 0f;
        else
            currentTimeChasing += Time.Delta;
    }

    void FieldOfView()
    {
        var physics = World.Require<PhysicsSystem>();
        if (physics.SphereOverlap(Transform.Position, viewRadius, found, targetMask, TriggerRule.Ignore) > 0
            && !TriggerHide.Conceals(World, found[0].SceneObject, lastSeen))
        {
            currentTarget = found[0].SceneObject;
            Vector3 toTarget = currentTarget.Transform.Position - Transform.Position;
            float distance = toTarget.Length();
            Vector3 direction = distance > 0f ? toTarget / distance : Vector3.Zero;
            if (Sight.AngleBetween(Transform.Forward, direction) < viewAngle / 2f
                && !physics.RayCast(Transform.Position, direction, out _, distance, obstacleMask, TriggerRule.Ignore))
            {
                isDetectTarget = true;
                lastSeen = Time.Time;
                if (moveMode != MoveMode.chase)
                    SwitchMoveMode(MoveMode.chase);
                return;
            }
        }
        isDetectTarget = false;
    }

    void Animations()
    {
        if (animator != null)
            animator.SetBool("chase", moveMode == MoveMode.chase);
    }

    void SwitchMoveMode(MoveMode m_moveMode)
    {
        switch (m_moveMode)
        {
            case MoveMode.wait:
                agent!.SetDestination(Transform.Position);
                currentTimeWaiting = 0f;
                break;
            case MoveMode.chase:
                isHearingSound = false;
                currentTimeChasing = 0f;
                // Every chase may end in a catch of its own.
                isHit = false;
                break;
            case MoveMode.patrol:
                int drawn = World.Random.Range(0, patrolPoint.Count);
                if (drawn == index_patrolpoint)
                {
                    Log.Info("recalculate index");
                    return;
                }
                index_patrolpoint = drawn;
                destination = isHearingSound ? SoundPositionHeared : patrolPoint[drawn].Transform.Position;
                agent!.SetDestination(destination);
                Log.Info(PatrolLine(drawn));
                break;
        }
        moveMode = m_moveMode;
        Log.Info(m_moveMode switch
        {
            MoveMode.patrol => "change move mode to patrol",
            MoveMode.chase => "change move mode to chase",
            MoveMode.wait => "change move mode to wait",
            _ => "change move mode to " + m_moveMode,
        });
    }

    // The lines are written often as enemies patrol: made once, not at every change.
    static readonly string[] PatrolLines = Enumerable.Range(0, 16).Select(i => "change patrol to " + i).ToArray();

    static string PatrolLine(int index) => (uint)index < PatrolLines.Length ? PatrolLines[index] : "change patrol to " + index;
}
