/*
 * Checks how a world finds its systems and how the engine knows which hooks a component type
 * overrides. The first two tests build a world with few or no systems and see that a lookup, or a
 * component that needs a missing system, reports the lack and adds nothing. The others ask
 * HookTable about the small nested component types, without a world.
 */
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Runtime;

/// <summary>The one way to a platform system: the host adds it, Require finds it, and nothing adds one on the way.</summary>
public sealed class WorldSystemTests
{
    [Fact]
    public void RequireFindsTheSystemTheHostAddedAndNamesTheOneItDidNot()
    {
        using var world = TestWorld.Create();
        var input = world.AddSystem(new InputSystem());
        world.AddSystem(new UiSystem());

        Assert.Same(input, world.Require<InputSystem>());
        var missing = Assert.Throws<InvalidOperationException>(() => world.Require<PhysicsSystem>());
        // The text is compared whole, so it also fixes which systems are listed and their order.
        Assert.Equal("This world has no PhysicsSystem: the host adds it before the scene loads (systems here: InputSystem, UiSystem).", missing.Message);
        // System answers null where Require throws, and the failed Require has not added the
        // system.
        Assert.Null(world.System<PhysicsSystem>());
    }

    [Fact]
    public void AColliderOrAnAgentInAWorldWithoutTheirSystemFailsItsOwnHookAndAddsNone()
    {
        using var world = TestWorld.Create();
        var crate = new SceneObject(world, "Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<NavAgent>();
        // The missing system must show up as a logged error, not as an exception out of Run.
        world.Run(3);

        Assert.Null(world.System<PhysicsSystem>());
        Assert.Null(world.System<NavigationSystem>());
        Assert.Contains(world.Errors(), e => e.Contains("BoxCollider on 'Crate'", StringComparison.Ordinal) && e.Contains("no PhysicsSystem", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the override for Inherits, which declares nothing itself, so the lookup has to climb
    /// to the base type. The empty body still counts as an override.
    /// </summary>
    abstract class Base : Component
    {
        protected internal override void OnFrame() { }
    }

    sealed class Inherits : Base;

    sealed class Hides : Component
    {
        // Not an override: a method of its own that happens to share the name.
        public new void OnLateFrame() { }
    }

    sealed class Presses : Component
    {
        protected internal override void OnPointerReleased(in PointerEvent pointer) { }
    }

    [Theory]
    [InlineData(typeof(Inherits), nameof(Component.OnFrame), true)]
    [InlineData(typeof(Inherits), nameof(Component.OnLateFrame), false)]
    [InlineData(typeof(Hides), nameof(Component.OnLateFrame), false)]
    [InlineData(typeof(Presses), nameof(Component.OnPointerReleased), true)]
    [InlineData(typeof(Marker), nameof(Component.OnFrame), false)]
    public void AHookCountsAsOverriddenOnlyWhenATypeOnTheWayOverridesIt(Type type, string hook, bool overrides)
    {
        Assert.Equal(overrides, HookTable.Overrides(type, hook));
    }

    [Fact]
    public void ATypesHookSetHoldsTheHooksItOverridesIncludingThePointers()
    {
        // The mask drops other hooks, and the equality asks for the whole of HookSet.Pointer
        // although Presses overrides just one pointer hook.
        Assert.Equal(HookSet.Pointer, HookTable.For(typeof(Presses)) & HookSet.Pointer);
        // Compared without a mask, so a hook wrongly added to the set fails as well.
        Assert.Equal(HookSet.Frame, HookTable.For(typeof(Inherits)));
        Assert.Equal(HookSet.None, HookTable.For(typeof(Hides)));
    }
}
