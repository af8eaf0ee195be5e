using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// What every object the crosshair can act on has in common: an ID, drawn on its first frame, by which
/// the interactor tells the target under the crosshair from the one it remembers, and the icon switch
/// that the selection response turns on while the target is under the crosshair.
/// </summary>
public abstract class InteractionTarget : Component
{
    /// <summary>IDs are drawn from 0 up to, but not including, this.</summary>
    public const int IdRange = 999999;

    public int ID;

    protected override void OnFirstFrame()
    {
        ID = World.Random.Range(0, IdRange);
        // One icon switch an object: a door that is also a usable item would otherwise get two, and the
        // one the selection never sets would hide the ring on every frame.
        if (SceneObject.Find<InteractionTarget>() == this)
            SceneObject.AddComponent<UIinspectscript>();
    }
}
