using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Fires its callbacks once, <see cref="beraksi"/> seconds after its first frame.</summary>
public sealed class PanelQuest : Component
{
    public SceneEvent evn = new();
    public float beraksi;

    protected override void OnFirstFrame() => CallLater(nameof(Event), beraksi);

    public void Event() => evn.Invoke();
}
