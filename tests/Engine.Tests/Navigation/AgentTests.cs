/*
 * Drives navigation agents through small scenes of box colliders and checks where they end, how
 * fast they move and what path they report. Each test hands AgentWorld a build callback, which
 * runs while the scene loads; the agent is then added, given a destination, and moved by Step in
 * frames of 1/60 s. Most scenes reuse WallWithGap, whose gap forces a detour between the two
 * halves. The later tests look at the bake itself: what blocks it, its settings, its cache files
 * and its debug lines.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Storage;

namespace Engine.Tests.Navigation;

/// <summary>Agents walking the mesh baked from a scene's colliders: corners, stopping, braking, stopping and release, warps.</summary>
public sealed class AgentTests
{
    // A 12 x 10 m room split by a wall at x = 6 with a 1.4 m gap at its north end (z 7.6 to 9).
    static void WallWithGap(AgentWorld w)
    {
        w.Floor(0f, 0f, 12f, 10f);
        w.Wall(5.9f, 0f, 6.1f, 7.6f);
        w.Wall(5.9f, 9f, 6.1f, 10f);
    }

    [Fact]
    public void Agent_walks_round_the_wall_through_the_gap_and_never_through_the_wall()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(2f, 0f, 2f));
        agent.speed = 3f;

        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 2f)));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // Start, round the rounded end of the wall (a corner or three), end.
        Assert.InRange(agent.Corners.Length, 4, 7);
        // The first corner steered for is the wall's end by the gap, not the goal straight through the wall.
        Assert.InRange(agent.SteeringTarget.Z, 7.6f, 8.3f);

        // The agent's centre is tested against the wall grown by 0.3 m, a little less than the
        // agent's radius, so cutting the corner fails as well as crossing the wall. The 600 frames
        // are 10 s, ample for a walk of about 14 m at 3 m/s.
        var wall = new Rect(5.9f, 0f, 6.1f, 7.6f).Grow(0.3f);
        for (int i = 0; i < 600 && agent.RemainingDistance > 0f; i++)
        {
            w.Step();
            var p = agent.Transform.Position;
            Assert.False(wall.ContainsStrictly(p.X, p.Z), $"frame {i}: the agent at {p} is inside the wall");
        }
        // The loop ends on the frame the remaining distance reaches zero; one more frame lets the
        // velocity settle to zero too.
        w.Step();
        Assert.Equal(new Vector3(10f, 0f, 2f), agent.Transform.Position, new Vector3Comparer(0.02f));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // It faces the way it walked last: south, down the last leg from the gap.
        Assert.True(agent.Transform.Forward.Z < -0.7f, $"facing {agent.Transform.Forward}");
    }

    /// <summary>
    /// Braking from 3 m/s at 20 m/s² takes 9 / 40 = 0.225 m, so slowing starts about 1.73 m from
    /// the goal when the agent is to rest at 1.5 m. The 1.7 m threshold below lies just inside that
    /// stretch.
    /// </summary>
    [Fact]
    public void Braking_agent_comes_to_rest_just_inside_its_stopping_distance()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(1f, 0f, 5f));
        agent.speed = 3f;
        agent.acceleration = 20f;
        agent.stoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(5f, 0f, 5f));

        float lastSpeed = 3f;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            // Once within reach of the mark it only ever slows.
            if (agent.RemainingDistance < 1.7f)
                Assert.True(agent.Velocity.Length() <= lastSpeed + 1e-4f, $"frame {i}: speeding up to {agent.Velocity.Length()}");
            lastSpeed = agent.Velocity.Length();
        }

        Assert.Equal(0f, agent.Velocity.Length());
        // RemainingDistance is measured to the destination itself, not to the stopping mark. Rest
        // must fall strictly below 1.5, so that a caller testing RemainingDistance <
        // stoppingDistance gets true once the agent stands.
        Assert.InRange(agent.RemainingDistance, 1.48f, 1.4999f);
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// With autoBraking off the stopping distance of 1.5 m does not hold the agent back: it passes
    /// that mark at full speed and halts only on the destination.
    /// </summary>
    [Fact]
    public void Agent_without_braking_runs_to_the_end_at_speed()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(1f, 0f, 5f));
        agent.speed = 3f;
        agent.acceleration = 20f;
        agent.stoppingDistance = 1.5f;
        agent.autoBraking = false;
        agent.SetDestination(new Vector3(5f, 0f, 5f));

        // A frame at 3 m/s covers 0.05 m, so the first distance at or below 0.1 m is still about
        // 0.05 m or more. The speed is therefore read before the agent arrives.
        while (agent.RemainingDistance > 0.1f)
            w.Step();
        Assert.Equal(3f, agent.Velocity.Length(), 1e-3f);
        w.Step(10);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_speeds_up_at_its_acceleration_and_holds_its_speed()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(0.5f, 0f, 5f));
        agent.speed = 3f;
        agent.acceleration = 6f;
        agent.SetDestination(new Vector3(5.5f, 0f, 5f));

        // 15 frames are 0.25 s, and 0.25 x 6 = 1.5 m/s; the tolerance of 0.11 allows for about one
        // frame's gain of 0.1. After 45 frames unchecked acceleration would give 4.5 m/s, so the
        // second check proves the cap at 3, with some 3.5 m still to go and no braking yet.
        w.Step(15);
        Assert.Equal(1.5f, agent.Velocity.Length(), 0.11f);
        w.Step(30);
        Assert.Equal(3f, agent.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void Agent_sent_after_a_moving_point_every_frame_ends_on_it()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(1f, 0f, 1f));
        agent.speed = 4f;
        // The point walks north along the far side of the wall, through the gap and back south.
        Vector3 Quarry(int frame) => frame < 240
            ? new Vector3(10f, 0f, 1f + frame * 0.03f)
            : new Vector3(10f - (frame - 240) * 0.03f, 0f, 8.2f);

        // Quarry moves 0.03 m a frame, or 1.8 m/s, against the agent's 4. It reaches z = 8.2 at
        // frame 240, level with the gap, then comes west to x = 10 - 119 x 0.03 = 6.43 at frame
        // 359, still on the far side of the wall.
        for (int i = 0; i < 360; i++)
        {
            agent.SetDestination(Quarry(i));
            w.Step();
        }
        // The point now stands still, but the destination is set again each frame, so constant
        // repathing must not keep the agent from arriving.
        for (int i = 0; i < 120; i++)
        {
            agent.SetDestination(Quarry(359));
            w.Step();
        }

        Assert.Equal(Quarry(359), agent.Transform.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void Stopped_agent_stands_and_keeps_its_path_until_released()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(1f, 0f, 1f));
        agent.SetDestination(new Vector3(4f, 0f, 4f));
        w.Step(20);

        // Stopping happens in mid-walk, and the position and distance are noted before 60 idle
        // frames. Keeping the path and destination is what lets Resume finish the walk without
        // another SetDestination.
        agent.Stop();
        var held = agent.Transform.Position;
        float left = agent.RemainingDistance;
        w.Step(60);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Destination);
        Assert.Equal(left, agent.RemainingDistance, 1e-4f);

        agent.Resume();
        w.Step(240);
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void Base_offset_raises_the_object_over_its_ground_point_and_heights_follow_a_step()
    {
        // The second slab's top is at y = 0.3, and its NavSurface makes it walkable instead of an
        // obstacle, so the route climbs 0.3 m at x = 6.
        using var w = new AgentWorld(a =>
        {
            a.Floor(0f, 0f, 6f, 4f);
            var step = a.Box("Step", new Vector3(6f, -0.2f, 0f), new Vector3(12f, 0.3f, 4f));
            step.SceneObject.AddComponent<NavSurface>();
        });
        var agent = w.Agent(new Vector3(1f, 1f, 2f));
        agent.baseOffset = 1f;
        agent.SetDestination(new Vector3(10f, 0.3f, 2f));
        w.Step(400);

        // The object's height is ground plus offset, 0.3 + 1 = 1.3, while GroundPosition leaves
        // the offset out.
        Assert.Equal(new Vector3(10f, 1.3f, 2f), agent.Transform.Position, new Vector3Comparer(0.06f));
        Assert.Equal(new Vector3(10f, 0.3f, 2f), agent.GroundPosition, new Vector3Comparer(0.06f));
    }

    [Fact]
    public void Agent_with_its_rotation_switched_off_leaves_its_object_turned_as_it_was()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(1f, 0f, 1f));
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(4f, 0f, 1f));
        w.Step(60);

        // Proves the agent really walked; without that, an unchanged rotation would say nothing.
        Assert.True(agent.Transform.Position.X > 2f);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void Off_the_mesh_there_is_no_path_and_a_warp_puts_the_agent_back_on()
    {
        using var w = new AgentWorld(WallWithGap);
        // The floor ends at x = 12 and z = 10, so this agent starts far from any mesh.
        var agent = w.Agent(new Vector3(30f, 0f, 30f));

        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 2f)));
        Assert.False(agent.HasPath);
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        Assert.Equal(0f, agent.RemainingDistance);

        // The warp target is 1 m above the floor and the agent lands at y = 0: Warp snaps to the
        // mesh rather than taking the point as given.
        Assert.True(agent.Warp(new Vector3(3f, 1f, 3f)));
        Assert.Equal(new Vector3(3f, 0f, 3f), agent.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 2f)));
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_the_agent_walks_to_its_end()
    {
        using var w = new AgentWorld(a =>
        {
            a.Floor(0f, 0f, 6f, 6f);
            a.Floor(10f, 0f, 14f, 6f);
        });
        var agent = w.Agent(new Vector3(1f, 0f, 3f));

        // A partial path still counts as success, unlike the off-mesh case where SetDestination
        // returns false. Callers who need to arrive must read PathStatus.
        Assert.True(agent.SetDestination(new Vector3(12f, 0f, 3f)));
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        w.Step(300);
        // The first floor ends at x = 6 and the mesh stops one agent radius short of it, 6 - 0.4 =
        // 5.6, which is the nearest the agent gets to the island 4 m away.
        Assert.Equal(5.6f, agent.Transform.Position.X, 0.12f);
    }

    /// <summary>
    /// Puts one of each exempt kind into the same scene and checks that the mesh runs on beneath or
    /// through it, then repeats the gap with an unmarked door to show that an ordinary static box
    /// does block.
    /// </summary>
    [Fact]
    public void Bake_keeps_out_triggers_bodies_agents_and_ignored_colliders_and_blocks_on_the_rest()
    {
        using var w = new AgentWorld(a =>
        {
            WallWithGap(a);
            // The gap closed by a door that swings open: left out of the bake, it closes nothing.
            a.Wall(5.9f, 7.6f, 6.1f, 9f, "Door").SceneObject.AddComponent<NavSurface>().role = NavSurfaceRole.Ignored;
            a.Box("Zone", new Vector3(1f, 0f, 1f), new Vector3(3f, 2f, 3f)).IsTrigger = true;
            a.Box("Crate", new Vector3(8f, 0f, 1f), new Vector3(10f, 2f, 3f)).SceneObject.AddComponent<RigidBody>();
            var body = a.Agent(new Vector3(2f, 0f, 8f), "Enemy");
            body.SceneObject.AddComponent<CapsuleCollider>();
        });
        var path = new NavPath();

        Assert.Equal(PathStatus.Complete, w.Navigation.FindPath(new Vector3(2f, 0f, 2f), new Vector3(10f, 0f, 2f), path));
        // The reach is only 0.01 m, so the mesh must lie right at the point; had the crate been
        // baked in, the nearest mesh would be beyond its sides.
        Assert.True(w.Navigation.SamplePosition(new Vector3(9f, 0f, 2f), 0.01f, out _), "under the loose crate");
        Assert.True(w.Navigation.SamplePosition(new Vector3(2f, 0f, 8f), 0.01f, out _), "under the agent's own capsule");

        // The same gap with a plain static box in it: the far side cannot be reached.
        using var shut = new AgentWorld(a =>
        {
            WallWithGap(a);
            a.Wall(5.9f, 7.6f, 6.1f, 9f, "Door");
        });
        Assert.Equal(PathStatus.Partial, shut.Navigation.FindPath(new Vector3(2f, 0f, 2f), new Vector3(10f, 0f, 2f), path));
    }

    [Fact]
    public void Scene_settings_give_the_agent_radius_and_a_wrong_key_is_reported()
    {
        using var w = new AgentWorld(WallWithGap, """{ "agentRadius": 1.0, "cellSize": 0.1, "agentHieght": 2 }""");

        Assert.Equal(1f, w.Navigation.Settings.AgentRadius);
        // The point is on the wall's west face at x = 5.9. With a radius of 1 m the mesh ends at
        // 4.9 on this side and 7.1 on the other, so the nearest hit is 1 m west and shows that the
        // radius reached the bake.
        Assert.True(w.Navigation.SamplePosition(new Vector3(5.9f, 0f, 3f), 3f, out var hit));
        Assert.Equal(4.9f, hit.Position.X, 0.12f);
        // The misspelt key in the JSON is deliberate: it must give exactly one warning, naming the
        // full path of the key, while the valid keys beside it still apply.
        var warning = Assert.Single(w.World.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Warning);
        Assert.Contains("settings.navigation.agentHieght", warning.Text);
    }

    /// <summary>
    /// Loads three worlds over one cache folder: two with the same colliders and one with an extra
    /// wall. The mesh hash covers the level's geometry, so equal scenes share a file and the
    /// changed scene adds its own.
    /// </summary>
    [Fact]
    public void Baked_mesh_is_kept_by_hash_and_read_back_while_the_level_is_unchanged()
    {
        using var folder = new TempFolder();
        NavMesh first, second, moved;
        using (var w = new AgentWorld(WallWithGap, cacheFolder: folder.Path))
            first = w.Navigation.Mesh;
        Assert.Single(Directory.GetFiles(folder.Path, "*.navmesh"));

        using (var w = new AgentWorld(WallWithGap, cacheFolder: folder.Path))
            second = w.Navigation.Mesh;
        using (var w = new AgentWorld(a => { WallWithGap(a); a.Wall(2f, 2f, 3f, 3f); }, cacheFolder: folder.Path))
            moved = w.Navigation.Mesh;

        Assert.Equal(first.SourceHash, second.SourceHash);
        Assert.NotEqual(first.SourceHash, moved.SourceHash);
        // Two files for three loads: the second world added none, and the changed level did not
        // replace the first one's file.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.navmesh").Length);
    }

    [Fact]
    public void Overlay_holds_the_mesh_edges_and_the_rest_of_each_path()
    {
        using var w = new AgentWorld(WallWithGap);
        var agent = w.Agent(new Vector3(2f, 0f, 2f));
        agent.SetDestination(new Vector3(10f, 0f, 2f));
        w.Step(30);
        var lines = new List<NavDebugLine>();

        w.Navigation.CollectDebugLines(lines);

        // CollectDebugLines puts the mesh edges first and the path lines after them, so counting
        // the edges tells where the path lines begin.
        int edges = 0;
        foreach (var _ in w.Navigation.Mesh.Edges)
            edges++;
        var pathLines = lines.Skip(edges).ToList();
        // The first line runs from the agent's ground point to the corner it is heading for, then
        // one line follows per later corner. With 5 corners and NextCorner at 2, that is 3 lines.
        Assert.Equal(agent.Corners.Length - agent.NextCorner, pathLines.Count);
        Assert.Equal(agent.GroundPosition, pathLines[0].A);
        Assert.Equal(agent.Corners[^1], pathLines[^1].B);
    }
}
