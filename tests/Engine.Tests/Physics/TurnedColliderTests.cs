using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A static collider turned by code: an upright round one turned about the vertical stays as it was; any other turn is followed.</summary>
public sealed class TurnedColliderTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    // A capsule 2 m tall, 0.5 m round, standing with its middle 1 m up; a ray straight down onto its top
    // meets it 3 m down from 5 m while it stands, 3.5 m down once it lies along x.
    [Theory]
    [InlineData(0f, 0f, 0f, 3f)]
    [InlineData(0f, 70f, 0f, 3f)]
    [InlineData(0f, 0f, 90f, 3.5f)]
    [InlineData(90f, 35f, 0f, 3.5f)]
    public void Ray_meets_a_turned_capsule_where_its_shape_now_is(float x, float y, float z, float distance)
    {
        var obj = new Engine.Runtime.SceneObject(scene.World, "Pillar");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        scene.Steps();
        obj.Transform.EulerAnglesWorld = new Vector3(x, 0f, 0f);
        scene.Steps();
        obj.Transform.EulerAnglesWorld = new Vector3(x, y, z);
        scene.Steps();

        Assert.True(scene.Physics.RayCast(new Vector3(0f, 5f, 0f), -Axis.Up, out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
    }
}
