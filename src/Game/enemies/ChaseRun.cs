using System.Numerics;
using Hushfall.Engine.Navigation;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Enemies;

/// <summary>The simplest pursuer: every frame it sends its agent at the player and turns to face him, about the vertical axis only.</summary>
public sealed class ChaseRun : Component
{
    public NavAgent? enemy;
    public SceneObject? player;

    protected override void OnFrame()
    {
        Vector3 goal = player!.Transform.Position;
        enemy!.SetDestination(goal);
        Vector3 here = Transform.Position;
        Transform.LookAt(new Vector3(goal.X, here.Y, goal.Z));
    }
}
