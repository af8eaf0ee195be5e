using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>A timed bomb: after <see cref="Time"/> seconds its callbacks fire (flash, dust, blast zone, sound) and the camera shakes.</summary>
public sealed class BomExsplosion : Component
{
    public new float Time;
    public SceneEvent events = new();
    public CameraEffect? camera;

    protected override void OnFirstFrame()
    {
        CallLater(nameof(Exsplosion), Time);
        camera = World.FindFirst<CameraEffect>();
    }

    /// <summary>The blast; a binding may set it off again, which repeats the callbacks and the shake.</summary>
    public void Exsplosion()
    {
        events.Invoke();
        camera!.ShakeOnce();
    }
}
