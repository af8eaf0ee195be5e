/*
 * Checks that FixtureScene writes scenes the real loader understands. One test places a prefab
 * with a few overrides, loads it through ContentWorld and looks at the live components; the other
 * checks that an unsupported value is rejected while the scene is still being written.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Hushfall.Game.Enemies;

namespace Hushfall.Game.Tests.Support;

/// <summary>The rigs' scenes are the real prefab files plus the few fields a fixture changes.</summary>
public sealed class FixtureSceneTests
{
    [Fact]
    public void A_prefab_instance_keeps_the_prefabs_fields_and_takes_the_overrides()
    {
        var scene = new FixtureScene();
        // The box is 0.2 thick and centred at -0.1, so its top lies at height 0, where the guard
        // and the posts stand.
        scene.Object("Floor", new Vector3(0f, -0.1f, 0f)).Component("BoxCollider", ("Size", new Vector3(20f, 0.2f, 20f))).Component("NavSurface");
        scene.Object("Post A", new Vector3(3f, 0f, 0f));
        scene.Object("Post B", new Vector3(-3f, 0f, 0f));
        // The path "." addresses the prefab's root and a longer path a child below it. The patrol
        // points are given by name and must come back as the scene's objects.
        scene.Prefab("prefabs/enemies/stalker.json", "Guard", new Vector3(1f, 0f, 2f))
            .Override(".", nameof(AIEnemy), "patrolPoint", new[] { "Post A", "Post B" })
            .Override(".", nameof(NavAgent), "speed", 2.5f)
            .OverrideKey("Body/ArmR/Hand", "active", true);
        using var world = new ContentWorld(scene);

        var guard = world.Object("Guard");
        Assert.Equal(new Vector3(1f, 0f, 2f), guard.Transform.Position);
        var enemy = world.Get<AIEnemy>("Guard");
        Assert.Equal(["Post A", "Post B"], enemy.patrolPoint.Select(p => p.Name));
        // Untouched fields are the prefab's own.
        Assert.Equal(30f, enemy.maxTimeToWaiting);
        // A reference inside the prefab must lead to this instance's own eye, not merely to an
        // object of the same name.
        Assert.Same(world.Object("Guard/Body/Head/Eye"), enemy.PFOV);
        Assert.Equal(2.5f, world.Get<NavAgent>("Guard").speed);
        Assert.Equal(2.1f, world.Get<CapsuleCollider>("Guard").Height);
        Assert.True(world.Object("Guard/Body/ArmR/Hand").ActiveSelf);
    }

    [Fact]
    public void A_value_a_scene_file_cannot_hold_is_refused_where_it_is_written()
    {
        var scene = new FixtureScene();
        // No world is built here: the exception has to come from the Component call itself, where
        // the author of the fixture can see which value is wrong.
        var error = Assert.Throws<ArgumentException>(() => scene.Object("Clock").Component("Timer", ("started", DateTime.UnixEpoch)));
        Assert.Contains(nameof(DateTime), error.Message);
    }
}
