using Engine.Scenes;

namespace Engine.Physics;

/// <summary>The physics component types that scene files may name.</summary>
public static class PhysicsComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<BoxCollider>()
        .Add<SphereCollider>()
        .Add<CapsuleCollider>()
        .Add<MeshCollider>()
        .Add<RigidBody>()
        .Add<CharacterMover>();
}
