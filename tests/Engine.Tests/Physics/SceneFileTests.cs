/*
 * Loads one scene text with a floor, a crate, a trigger ball, a lying capsule, a mesh ramp and a
 * player, and checks that the components arrive with the values written there. The component types
 * are registered and the physics system added through the fixture. After loading, the world runs
 * 100 ticks so the crate can settle, and values are then read from components or shown through ray
 * casts.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SceneFileTests
{
    [Fact]
    public void EveryPhysicsComponentLoadsFromASceneFileWithItsFields()
    {
        using var files = new SceneFileWorld("""
            {
              "objects": [
                { "name": "Floor", "position": [0, -0.5, 0], "layer": 3,
                  "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
                { "name": "Crate", "position": [0, 2, 0],
                  "components": [ { "type": "BoxCollider", "Center": [0, 0.25, 0], "Size": [0.5, 0.5, 0.5] },
                                  { "type": "RigidBody", "Mass": 3, "ContinuousCollision": true } ] },
                { "name": "Ball", "position": [3, 1, 0],
                  "components": [ { "type": "SphereCollider", "Radius": 0.25, "IsTrigger": true } ] },
                { "name": "Post", "position": [-3, 1, 0],
                  "components": [ { "type": "CapsuleCollider", "Radius": 0.2, "Height": 2, "Axis": "Z" } ] },
                { "name": "Ramp", "position": [0, 0, 5],
                  "components": [ { "type": "MeshCollider", "Vertices": [[0, 0, 0], [0, 1, 1], [1, 0, 0]], "Indices": [0, 1, 2] } ] },
                { "name": "Player", "position": [5, 0, 5],
                  "components": [ { "type": "CharacterMover", "Height": 1.8, "Radius": 0.4, "Center": [0, 0.9, 0],
                                    "SlopeLimit": 40, "StepOffset": 0.25, "SkinWidth": 0.03 } ] }
              ]
            }
            """, PhysicsComponents.Register, world => world.AddSystem(new PhysicsSystem()));

        // Load has to come back with an empty result before anything else is worth checking.
        Assert.Empty(files.Load());
        var physics = files.World.Require<PhysicsSystem>();
        for (int i = 0; i < 100; i++)
            files.World.Tick(0.02f);

        // The crate lies under this ray too; the mask lets through only layer 3, which the file
        // gives to the floor alone, so a hit proves the layer was loaded.
        Assert.True(physics.RayCast(new Vector3(0, 5, 0), -Axis.Up, out var hit, layerMask: Layers.Mask(3)));
        Assert.Equal("Floor", hit.Object.Name);
        var crate = files.World.FindByPath("Crate")!.Find<RigidBody>()!;
        Assert.Equal(3f, crate.Mass);
        Assert.True(crate.ContinuousCollision);
        // Its box sits a quarter metre above its origin: resting on the floor puts the origin at the floor.
        Assert.Equal(0f, crate.Transform.Position.Y, 1);
        // No trigger rule is passed, and by default rays do meet triggers.
        Assert.True(physics.RayCast(new Vector3(3, 3, 0), -Axis.Up, out hit));
        Assert.True(hit.Collider.IsTrigger);
        Assert.True(physics.RayCast(new Vector3(-3, 1, 3), -Vector3.UnitZ, out hit));
        Assert.Equal("Post", hit.Object.Name);
        // The bounds are exactly the file's Height; the skin width adds nothing to them.
        Assert.Equal(1.8f, files.World.FindFirst<CharacterMover>()!.Bounds.Size.Y, 4);
    }
}
