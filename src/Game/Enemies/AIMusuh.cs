using System.Numerics;
using Engine.Runtime;
using Engine.Timing;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The wandering enemy of the chase runs: roams until it sees the player, then stops and faces him,
/// screams, gives chase after two seconds with the chase sounds playing, forgets him after a while out of
/// sight, and ends the game when it catches him.
/// </summary>
public sealed class AIMusuh : WanderingEnemy
{
    /// <summary>How this enemy wanders.</summary>
    public enum WanderType
    {
        Random = 0,
        Waypoint = 1,
    }

    public SceneObject? UI;
    public SceneObject? kamera;
    public SceneObject? gameOver;
    public SceneObject? Player;
    public SceneObject? Target;
    public SceneObject? Hantu;
    public WanderType wanderType = WanderType.Random;
    public float ChaseRange;
    public float wanderSpeed = 4f;
    public float chaseSpeed = 7f;
    public float viewDistance = 10f;
    public AudioManager? ChaseAudio;
    public AudioManager? ChaseThemeMusic;
    public SceneObject? Scream;
    public SceneEvent objectif = new();
    public SceneObject? objeklooktarget;
    DelayedRepeats? awareEchoes;

    protected override bool FollowsWaypoints => wanderType == WanderType.Waypoint;

    protected override float WaypointArrival => 1.5f;

    protected override SceneObject? Sought => Target;

    protected override float SightReach => viewDistance;

    /// <summary>Stops the agent where it stands; it keeps its path and destination.</summary>
    public void StopEnemy() => agent!.Stop();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Scream!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (isAware)
        {
            ChaseAudio!.PlayChaseSound();
            Vector3 here = Transform.Position, player = Player!.Transform.Position;
            Transform.LookAt(new Vector3(player.X, here.Y, player.Z));
            Animate(aware: true, walking: false, attack: false);
            agent!.speed = chaseSpeed;
            StopEnemy();
            // Every aware frame asks for its own three: two seconds later the release that sends the
            // enemy after the target, one second later the scream on, five seconds later off again.
            awareEchoes ??= new DelayedRepeats(this, (2f, GoToTarget), (1f, () =>
            {
                Scream!.SetActive(true);
                Common.SoundCaptions.Of(World)?.Show(Transform.Position, "A scream");
            }
            ), (5f, () => Scream!.SetActive(false)));
            awareEchoes.Ask();
            objeklooktarget!.SetActive(false);
            if (CountLoss())
                ChaseThemeMusic!.FadeSound();
        }
        else
        {
            Wander();
            Animate(aware: false, walking: true, attack: false);
            agent!.speed = wanderSpeed;
            objeklooktarget!.SetActive(true);
        }
        SearchForPlayer();
        if (Vector3.Distance(Transform.Position, Player!.Transform.Position) < ChaseRange)
        {
            ChaseThemeMusic!.FadeSound();
            UI!.SetActive(false);
            gameOver!.SetActive(true);
            kamera!.SetActive(false);
            Hantu!.SetActive(false);
            objectif.Invoke();
            Perception.Of(World)?.Caught(this);
            LevelEnd.GameOver(World);
            Animate(aware: false, walking: false, attack: true);
        }
    }

    void GoToTarget()
    {
        agent!.Resume();
        agent.SetDestination(Target!.Transform.Position);
    }
}
