using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The main hunting enemy: walks between patrol points with pauses, notices the player by sight (a view
/// sphere and cone with an obstruction ray, every 0.3 s) or by closeness, chases, and fires its attack
/// animation when close. It turns its own body; its hand object, switched by the attack's animation
/// events, deals the damage.
/// </summary>
public sealed class AIEnemy : Component, IHunter
{
    public float angularSpeed = 120f;
    public float patrolSpeed = 1.8f;
    public float chaseSpeed = 3.6f;
    public float maxTimeOnWaiting = 5f;
    public float maxTimeOnChasing = 10f;
    public float maxDelayAttack = 3f;
    public float maxTimeToWaiting = 15f;
    public float stopDistance = 1.6f;
    public MoveCondition moveCondition = MoveCondition.Patrol;
    public List<SceneObject> patrolPoint = new();
    [Required]
    public SceneObject? PFOV;
    public float range = 5f;
    public float angle = 135f;
    public int playerMask;
    public int obstructionMask;
    public SceneObject? target;
    public bool isSeePlayer;
    public NavAgent? agent { get; private set; }
    public AudioSource? audioSource { get; private set; }
    public float currentDistance;
    [Required]
    public SceneObject? combathand;
    public Vector3 newTargetFaced;
    public StateAnimator? animator { get; private set; }
    public CapsuleCollider? capsuleCollider { get; private set; }
    public int index;
    public float currentTimeOnWaiting;
    public float currentTimeOnChasing;
    public float currentTimeAttack;
    public float currentTimeToWaiting;
    public float newMagnitude;
    /// <summary>Scaled time the player was last found; a player who hides after it is hidden from this enemy.</summary>
    public double lastSeen { get; private set; } = double.NegativeInfinity;

    /// <summary>The player while the enemy chases him.</summary>
    public SceneObject? Quarry => moveCondition == MoveCondition.Chase ? target : null;

    const float ViewInterval = 0.3f;
    const float ClosenessMargin = 0.7f;
    const float AttackMargin = 0.6f;
    const float FacingDot = 0.9999999f;
    // However the swing ends (cut short, blended away), the hand stops dealing damage by then.
    const float SwingEndsBy = 2f;
    // Held off short of its reach (a table, a corner the mesh keeps it from), a standing enemy swings
    // from up to this much further away: the player sees the attack, though it may fall short.
    const float HeldOffReach = 1f;
    const float StandingSpeedSquared = 0.01f;

    // What the sight spheres meet, with room from the start: the first sighting grows nothing.
    readonly List<Collider> found = new(4);

    /// <summary>Animation event: the hand starts dealing damage.</summary>
    public void DamageOn() => combathand!.SetActive(true);

    /// <summary>Animation event: the hand stops dealing damage.</summary>
    public void DamageOff() => combathand!.SetActive(false);

    /// <summary>Animation event: a sound of the attack, over whatever the enemy is playing.</summary>
    public void AudioEvent(SoundClip clip)
    {
        audioSource!.PlayOneShot(clip);
        Common.SoundCaptions.Of(World)?.Show(Transform.Position, clip.Name.Contains("step", StringComparison.OrdinalIgnoreCase) ? "Heavy footsteps" : "Something snarls");
    }

    protected override void OnFirstFrame()
    {
        agent = SceneObject.Find<NavAgent>();
        animator = SceneObject.Find<StateAnimator>();
        capsuleCollider = SceneObject.Find<CapsuleCollider>();
        audioSource = SceneObject.Find<AudioSource>();
        index = World.Random.Range(0, patrolPoint.Count);
        RunSequence(FOVRoutine());
    }

    protected override void OnFrame()
    {
        switch (moveCondition)
        {
            case MoveCondition.Wait: Waiting(); break;
            case MoveCondition.Chase: Chasing(); break;
            case MoveCondition.Patrol:
                // Without a patrol point the frame ends here: the enemy stands until it sees the player.
                if (patrolPoint.Count == 0)
                    return;
                Patroling();
                break;
        }
        FitCollider();
        agent!.autoBraking = false;
        agent.angularSpeed = 60f;
        if (agent.HasPath)
            agent.acceleration = agent.RemainingDistance < stopDistance ? 25f : 60f;
        AnimationSystem();
        Rotation();
    }

    IEnumerator<Wait> FOVRoutine()
    {
        Wait delay = ViewInterval;
        while (true)
        {
            yield return delay;
            FieldOfView();
            Perception.Of(World)?.Sight(this, isSeePlayer, target?.Transform.Position ?? Transform.Position);
        }
    }

    void FieldOfView()
    {
        var physics = World.Require<PhysicsSystem>();
        if (physics.SphereOverlap(Transform.Position, agent!.radius + ClosenessMargin, found, playerMask) > 0
            && !TriggerHide.Conceals(World, found[0].SceneObject, lastSeen))
        {
            target = found[0].SceneObject;
            lastSeen = Time.Time;
            SwitchMoveCondition(MoveCondition.Chase);
        }
        Vector3 eye = PFOV!.Transform.Position;
        if (physics.SphereOverlap(eye, range, found, playerMask) > 0
            && !TriggerHide.Conceals(World, found[0].SceneObject, lastSeen))
        {
            target = found[0].SceneObject;
            Vector3 toTarget = target.Transform.Position - eye;
            float distance = toTarget.Length();
            Vector3 direction = distance > 0f ? toTarget / distance : Vector3.Zero;
            if (Sight.AngleBetween(Transform.Forward, direction) < angle / 2f
                && !physics.RayCast(eye, direction, out _, distance, obstructionMask))
            {
                SwitchMoveCondition(MoveCondition.Chase);
                isSeePlayer = true;
                lastSeen = Time.Time;
                return;
            }
        }
        isSeePlayer = false;
    }

    void SwitchMoveCondition(MoveCondition newMoveCondition)
    {
        if (newMoveCondition == moveCondition)
            return;
        moveCondition = newMoveCondition;
        // Constant lines: a change of condition, frequent on patrol, allocates nothing.
        Log.Info(newMoveCondition switch
        {
            MoveCondition.Patrol => "nilai moveCondition berubah menjadi Patrol",
            MoveCondition.Chase => "nilai moveCondition berubah menjadi Chase",
            MoveCondition.Wait => "nilai moveCondition berubah menjadi Wait",
            _ => "nilai moveCondition berubah menjadi " + newMoveCondition,
        });
        index = World.Random.Range(0, patrolPoint.Count);
        currentTimeToWaiting = 0f;
        currentTimeOnWaiting = 0f;
        currentTimeOnChasing = 0f;
    }

    void Patroling()
    {
        agent!.stoppingDistance = 1f;
        agent.speed = patrolSpeed;
        Vector3 point = patrolPoint[index].Transform.Position;
        agent.SetDestination(CalculatePositionWithDistance(Transform.Position, point, agent.stoppingDistance / 1.5f));
        currentDistance = Vector3.Distance(Transform.Position, point);
        newTargetFaced = agent.SteeringTarget;
        if (currentDistance < agent.stoppingDistance)
            SwitchMoveCondition(MoveCondition.Wait);
        float threshold = World.Random.Range(maxTimeToWaiting / 1.25f, maxTimeToWaiting);
        if (currentTimeToWaiting > threshold)
        {
            SwitchMoveCondition(MoveCondition.Wait);
            return;
        }
        currentTimeToWaiting += Time.Delta;
    }

    void Waiting()
    {
        agent!.SetDestination(Transform.Position);
        if (currentTimeOnWaiting > maxTimeOnWaiting)
        {
            SwitchMoveCondition(MoveCondition.Patrol);
            return;
        }
        currentTimeOnWaiting += Time.Delta;
    }

    void Chasing()
    {
        agent!.stoppingDistance = 0.2f;
        agent.speed = chaseSpeed;
        Vector3 goal = target!.Transform.Position;
        agent.SetDestination(CalculatePositionWithDistance(Transform.Position, goal, stopDistance));
        currentDistance = Vector3.Distance(Transform.Position, goal);
        if (currentTimeOnChasing > maxTimeOnChasing)
            SwitchMoveCondition(MoveCondition.Wait);
        bool heldOff = agent.Velocity.LengthSquared() < StandingSpeedSquared
                       && currentDistance < stopDistance + AttackMargin + HeldOffReach;
        if (currentDistance < stopDistance + AttackMargin || heldOff)
        {
            newTargetFaced = goal;
            if (isSeePlayer && currentTimeAttack > maxDelayAttack)
            {
                animator!.SetTrigger("Attack");
                CancelCalls(nameof(DamageOff));
                CallLater(nameof(DamageOff), SwingEndsBy);
                currentTimeAttack = 0f;
                agent.speed = 0f;
            }
        }
        else
            newTargetFaced = agent.SteeringTarget;
        if (currentTimeAttack < maxDelayAttack)
            currentTimeAttack += Time.Delta;
        if (!isSeePlayer)
        {
            currentTimeOnChasing += Time.Delta;
            agent.speed = chaseSpeed;
        }
        else if (currentTimeOnChasing > 0f)
            currentTimeOnChasing = 0f;
    }

    // The capsule takes the agent's size; setting a shape remakes it, so only a change is written.
    void FitCollider()
    {
        var capsule = capsuleCollider!;
        float height = agent!.height, radius = agent.radius / 2f;
        var centre = new Vector3(capsule.Center.X, 1f - agent.baseOffset, capsule.Center.Z);
        if (capsule.Height != height)
            capsule.Height = height;
        if (capsule.Center != centre)
            capsule.Center = centre;
        if (capsule.Radius != radius)
            capsule.Radius = radius;
    }

    void AnimationSystem()
    {
        float speed = agent!.Velocity.Length();
        newMagnitude += (speed - newMagnitude) * MathF.Min(5f * Time.Delta, 1f);
        animator!.SetFloat("Walk", newMagnitude);
    }

    void Rotation()
    {
        Vector3 direction = newTargetFaced - Transform.Position;
        direction.Y = 0f;
        if (direction != Vector3.Zero)
        {
            // Already facing it (to a hair): writing the same turn again would only make the physics
            // refit the enemy's collider for nothing.
            var look = Transform.LookRotation(direction, Axis.Up);
            if (MathF.Abs(Quaternion.Dot(Transform.Rotation, look)) < FacingDot)
                Transform.Rotation = Transform.RotateTowards(Transform.Rotation, look, angularSpeed * Time.Delta);
        }
        agent!.updateRotation = false;
    }

    /// <summary>
    /// The point on the straight line from end towards start that lies m_stopDistance from end, or start
    /// itself when start is nearer than that.
    /// </summary>
    static Vector3 CalculatePositionWithDistance(Vector3 start, Vector3 end, float m_stopDistance)
    {
        Vector3 offset = start - end;
        float distance = offset.Length();
        Vector3 direction = distance > 0f ? offset / distance : Vector3.Zero;
        return end + direction * Math.Clamp(distance, 0f, m_stopDistance);
    }
}
