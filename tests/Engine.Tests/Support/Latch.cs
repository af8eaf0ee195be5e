using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>A component that cannot work without the door it holds and the plate it catches on; its spring is optional.</summary>
public sealed class Latch : Component
{
    [Required]
    public SceneObject? door;

    [Required]
    public Marker? plate;

    public SceneObject? spring;

    public bool Held { get; private set; }

    protected internal override void OnFirstFrame() => Held = door!.ActiveSelf && plate!.Enabled;
}
