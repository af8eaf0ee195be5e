/*
 * Checks ray, line, sphere-cast and overlap queries against a fixed row of boxes along z, whose
 * faces give every expected distance. The constructor builds the row and runs a step, and each
 * test then queries it with different reach, layer mask and trigger rule. Two rules recur: casts
 * skip a collider they start inside, while overlaps include it, and overlap results come in the
 * order the colliders were switched on, not by distance. Some tests add a mover or more boxes to
 * the row, which is rebuilt for every test case.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    const float Inf = float.PositiveInfinity;
    const int TriggerLayer = 1;
    const int CrateLayer = 2;
    readonly PhysicsScene scene = new();

    // Along the z axis at y = 1: a crate behind (face at z = -4.5), a trigger sheet (front face at 1.9),
    // a wall (front face at 4.5, back at 5.5) and a far box (front face at 9.5).
    public QueryTests()
    {
        scene.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 4, 1));
        scene.Box("Sensor", new Vector3(0, 1, 2), new Vector3(4, 4, 0.2f), TriggerLayer, trigger: true);
        scene.Box("Crate", new Vector3(0, 1, -5), new Vector3(1), CrateLayer);
        scene.Box("Far", new Vector3(0, 1, 10), new Vector3(1));
        scene.Steps();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The rows pair each filter with its effect. A reach of 4.5 still meets the wall's face at
    /// 4.5, but 4.49 misses. From z = 5 the ray starts inside the wall and goes on to the far box
    /// at 9.5; from z = 2 it starts inside the sensor and, heading back, meets the crate at -4.5
    /// after 6.5 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, Inf, Layers.All, TriggerRule.Include, "Sensor", 1.9f)]
    [InlineData(0f, 1f, Inf, Layers.All, TriggerRule.Ignore, "Wall", 4.5f)]
    [InlineData(0f, 1f, Inf, ~(1 << TriggerLayer), TriggerRule.Include, "Wall", 4.5f)]
    [InlineData(0f, 1f, Inf, 1 << CrateLayer, TriggerRule.Include, null, 0f)]
    [InlineData(0f, -1f, Inf, 1 << CrateLayer, TriggerRule.Include, "Crate", 4.5f)]
    [InlineData(0f, 1f, 4.5f, Layers.All, TriggerRule.Ignore, "Wall", 4.5f)]
    [InlineData(0f, 1f, 4.49f, Layers.All, TriggerRule.Ignore, null, 0f)]
    [InlineData(0f, 1f, 1.8f, Layers.All, TriggerRule.Include, null, 0f)]
    [InlineData(5f, 1f, Inf, Layers.All, TriggerRule.Include, "Far", 4.5f)]
    [InlineData(2f, -1f, Inf, Layers.All, TriggerRule.Include, "Crate", 6.5f)]
    public void RayMeetsTheNearestColliderAllowed(float z, float dz, float max, int mask, TriggerRule rule, string? expected, float distance)
    {
        var origin = new Vector3(0, 1, z);
        bool hit = scene.Physics.RayCast(origin, new Vector3(0, 0, dz), out var found, max, mask, rule);

        Assert.Equal(expected, hit ? found.Object.Name : null);
        if (!hit)
            return;
        Assert.Equal(distance, found.Distance, 3);
        Assert.Equal(origin + new Vector3(0, 0, dz * distance), found.Point, new Vector3Comparer(1e-3f));
        // The normal faces back along the ray, whichever way it was cast.
        Assert.Equal(new Vector3(0, 0, -dz), found.Normal, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The end point counts as part of the line: ending at 4.5 touches the wall, ending at 4.4
    /// doesn't.
    /// </summary>
    [Theory]
    [InlineData(4.5f, TriggerRule.Ignore, "Wall")]
    [InlineData(4.4f, TriggerRule.Ignore, null)]
    [InlineData(4.4f, TriggerRule.Include, "Sensor")]
    public void LineMeetsWhatLiesBetweenItsEnds(float endZ, TriggerRule rule, string? expected)
    {
        bool hit = scene.Physics.LineCast(new Vector3(0, 1, 0), new Vector3(0, 1, endZ), out var found, Layers.All, rule);

        Assert.Equal(expected, hit ? found.Object.Name : null);
    }

    /// <summary>
    /// The distance is how far the centre travels, so the 0.25 m radius comes off: 1.9 - 0.25 =
    /// 1.65 for the sensor and 4.5 - 0.25 = 4.25 for the wall. Started at z = 2 inside the sensor,
    /// the sphere skips it and reaches the wall after 2.25.
    /// </summary>
    [Theory]
    [InlineData(0f, Inf, TriggerRule.Include, "Sensor", 1.65f)]
    [InlineData(0f, Inf, TriggerRule.Ignore, "Wall", 4.25f)]
    [InlineData(0f, 4.25f, TriggerRule.Ignore, "Wall", 4.25f)]
    [InlineData(0f, 4.2f, TriggerRule.Ignore, null, 0f)]
    [InlineData(2f, Inf, TriggerRule.Include, "Wall", 2.25f)]
    public void SphereCastStopsWhereTheSphereFirstTouches(float z, float max, TriggerRule rule, string? expected, float distance)
    {
        bool hit = scene.Physics.SphereCast(new Vector3(0, 1, z), 0.25f, Vector3.UnitZ, out var found, max, Layers.All, rule);

        Assert.Equal(expected, hit ? found.Object.Name : null);
        if (!hit)
            return;
        Assert.Equal(distance, found.Distance, 3);
        // The touched point lies one radius ahead of the stopped centre, on the face itself.
        Assert.Equal(z + distance + 0.25f, found.Point.Z, 3);
        Assert.Equal(-Vector3.UnitZ, found.Normal, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// A radius of 1.6 at z = 3 spans 1.4 to 4.6 and reaches both boxes. The wall is listed first
    /// although the sensor is nearer, since it was built first. At z = 5 the small sphere lies
    /// wholly inside the wall and still finds it.
    /// </summary>
    [Theory]
    [InlineData(4.3f, 0.5f, Layers.All, TriggerRule.Include, "Wall")]
    [InlineData(3f, 1.6f, Layers.All, TriggerRule.Include, "Wall,Sensor")]
    [InlineData(3f, 1.6f, Layers.All, TriggerRule.Ignore, "Wall")]
    [InlineData(3f, 1.6f, 1 << CrateLayer, TriggerRule.Include, "")]
    [InlineData(5f, 0.1f, Layers.All, TriggerRule.Include, "Wall")]
    [InlineData(3f, 0.5f, Layers.All, TriggerRule.Include, "")]
    public void OverlapListsEveryColliderOnceInSwitchOnOrder(float z, float radius, int mask, TriggerRule rule, string expected)
    {
        // The list starts with a stale null entry, so the test fails if the query appends instead
        // of clearing first.
        var results = new List<Collider> { null! };

        int count = scene.Physics.SphereOverlap(new Vector3(0, 1, z), radius, results, mask, rule);

        Assert.Equal(expected, string.Join(",", results.Select(c => c.SceneObject.Name)));
        Assert.Equal(results.Count, count);
    }

    // A layer with a few colliders (the player's) is searched one by one, a crowded one through the tree:
    // either way the answer is the same, and a change of layer, a switch-off or a new collider counts at once.
    [Theory]
    [InlineData(1)]
    [InlineData(PhysicsSystem.FewOnLayers + 4)]
    public void OverlapOnALayerFollowsItsMembersAtOnce(int crates)
    {
        const int sought = 3;
        var player = scene.Mover(new Vector3(0, 0, -2));
        player.SceneObject.Layer = sought;
        // Counting starts at 1 because the player is already one member of the layer. The extra
        // boxes stand at x = 22 and beyond, out of reach of the overlap, and only make the layer
        // crowded.
        for (int i = 1; i < crates; i++)
            scene.Box($"Crate {i}", new Vector3(20 + i * 2, 1, 0), new Vector3(1), sought);
        scene.Steps();
        var results = new List<Collider>();
        string Near() => scene.Physics.SphereOverlap(new Vector3(0, 1, -3), 2.5f, results, 1 << sought) == 0 ? "" : string.Join(",", results.Select(c => c.SceneObject.Name));

        Assert.Equal("Player", Near());
        // From here on no step runs between a change and the next query, so each change has to
        // show straight away.
        var crate = scene.Box("Near Crate", new Vector3(1, 1, -4), new Vector3(1), sought);
        Assert.Equal("Player,Near Crate", Near());
        scene.Physics.SphereOverlap(new Vector3(0, 1, -5), 0.6f, results, 1 << CrateLayer);
        Assert.Equal("Crate", string.Join(",", results.Select(c => c.SceneObject.Name)));
        crate.SceneObject.Layer = CrateLayer;
        Assert.Equal("Player", Near());
        var wall = scene.World.FindByPath("Wall")!;
        wall.Layer = sought;
        // The sphere spans z = -2.6 to 4.6 and just reaches the wall's face at 4.5. The wall
        // joined this layer last but comes first, so the order follows switching on, not joining
        // the layer.
        Assert.Equal("Wall,Player", string.Join(",", scene.Physics.SphereOverlap(new Vector3(0, 1, 1), 3.6f, results, 1 << sought) > 0 ? results.Select(c => c.SceneObject.Name) : []));
        player.SceneObject.SetActive(false);
        Assert.Equal("", Near());
    }

    [Fact]
    public void QueriesMeetACharacterMoverButNotFromInsideIt()
    {
        var mover = scene.Mover(new Vector3(0, 0, -2));
        scene.Steps();

        Assert.True(scene.Physics.RayCast(new Vector3(3, 1, -2), -Vector3.UnitX, out var hit));
        Assert.Same(mover, hit.Collider);
        // From x = 3 to the capsule's side at x = 0.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        // An eye inside the player's capsule looks past it.
        Assert.True(scene.Physics.RayCast(new Vector3(0, 1.7f, -2), Vector3.UnitZ, out hit, layerMask: Layers.All, triggers: TriggerRule.Ignore));
        Assert.Equal("Wall", hit.Object.Name);
        // The controller's ground probe: a sphere of the mover's radius from its centre, straight down.
        scene.Floor();
        scene.Steps();
        Assert.True(scene.Physics.SphereCast(new Vector3(0, 1, -2), 0.5f, -Axis.Up, out hit, 1f, Layers.All, TriggerRule.Ignore));
        Assert.Equal("Floor", hit.Object.Name);
        // The sphere's underside starts at y = 0.5, so it travels 0.5 to the floor. The mover it
        // starts inside isn't reported.
        Assert.Equal(0.5f, hit.Distance, 3);
        Assert.Equal(Axis.Up, hit.Normal, new Vector3Comparer(1e-3f));
    }
}
