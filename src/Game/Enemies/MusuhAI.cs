/*
 * Runs one enemy's frame: chase or wander, then a sight test, then a close-range attack that calls
 * game over. The base class does the roaming, sight and forgetting, reading this class's settings
 * through the overridden properties. A sighting changes movement only on the next frame, because
 * the chase-or-wander branch has already run.
 */
using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The plainer wandering twin: the same roaming and sight test, an idle and an attack sound object of its
/// own, and a close-range attack that shows a ghost object.
/// </summary>
public sealed class MusuhAI : WanderingEnemy
{
    /// <summary>How this enemy wanders.</summary>
    public enum WanderType
    {
        Random = 0,
        Waypoint = 1,
    }

    public SceneObject? Player;
    public WanderType wanderType = WanderType.Random;
    public float Jalan = 4f;
    public float Mengejar = 7f;
    /// <summary>
    /// Compared strictly, so at the default 0 no attack can start.
    /// </summary>
    public float JarakSerangan;
    public float JarakPandang = 10f;
    public SceneObject? hantu;
    public SceneObject? soundIdle;
    public SceneObject? soundAttack;

    protected override bool FollowsWaypoints => wanderType == WanderType.Waypoint;

    protected override float WaypointArrival => 1f;

    protected override SceneObject? Sought => Player;

    protected override float SightReach => JarakPandang;

    protected override void OnFrame()
    {
        if (isAware)
        {
            agent!.SetDestination(Player!.Transform.Position);
            Animate(aware: true, walking: false, attack: false);
            soundAttack!.SetActive(true);
            soundIdle!.SetActive(false);
            agent.speed = Mengejar;
            // Relies on isDetecting from the previous frame's sight test; by default 10 s unseen
            // ends the chase.
            CountLoss();
        }
        else
        {
            Wander();
            Animate(aware: false, walking: true, attack: false);
            soundAttack!.SetActive(false);
            soundIdle!.SetActive(true);
            agent!.speed = Jalan;
        }
        SearchForPlayer();
        // Distance alone decides, so even an unseen player is caught.
        if (Vector3.Distance(Transform.Position, Player!.Transform.Position) < JarakSerangan)
        {
            // Overrides the speed, animation and sounds chosen earlier this frame.
            agent.speed = 0f;
            agent.Stop();
            Animate(aware: false, walking: false, attack: true);
            soundAttack.SetActive(false);
            soundIdle.SetActive(false);
            hantu!.SetActive(true);
            Log.Info("MODAR");
            // Makes Recap report this enemy rather than the last to see the player.
            Perception.Of(World)?.Caught(this);
            LevelEnd.GameOver(World);
        }
        else
            agent.Resume();
    }
}
