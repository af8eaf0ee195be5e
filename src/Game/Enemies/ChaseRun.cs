using System.Numerics;
using Engine.Navigation;
using Engine.Runtime;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The simplest pursuer: every frame it sends its agent at the player and turns to face him, about the
/// vertical axis only. Designers may give it teeth: a warning when it comes near (a growl, a breath) and
/// a catch that ends the level; a pursuer that has caught stands where it caught.
/// </summary>
public sealed class ChaseRun : Component, IHunter
{
    [Required]
    public NavAgent? enemy;
    [Required]
    public SceneObject? player;
    /// <summary>Metres, measured flat: nearer than this the pursuer catches the player, once. 0 never catches.</summary>
    public float catchDistance;
    /// <summary>Metres, measured flat: coming nearer than this fires <see cref="warned"/>; it fires again after falling back past twice as far. 0 never warns.</summary>
    public float warnDistance;
    public SceneEvent warned = new();
    public SceneEvent caught = new();

    public bool hasCaught { get; private set; }

    /// <summary>It is after the player from the first frame to the last.</summary>
    public SceneObject? Quarry => player;
    bool warning;

    protected override void OnFrame()
    {
        if (hasCaught)
            return;
        Vector3 goal = player!.Transform.Position;
        enemy!.SetDestination(goal);
        Vector3 here = Transform.Position;
        Transform.LookAt(new Vector3(goal.X, here.Y, goal.Z));

        float distance = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(goal.X, goal.Z));
        if (warnDistance > 0f)
        {
            if (!warning && distance < warnDistance)
            {
                warning = true;
                warned.Invoke();
            }
            else if (warning && distance > warnDistance * 2f)
                warning = false;
        }
        if (catchDistance > 0f && distance < catchDistance)
        {
            hasCaught = true;
            enemy.Stop();
            LevelEnd.GameOver(World);
            caught.Invoke();
        }
    }
}
