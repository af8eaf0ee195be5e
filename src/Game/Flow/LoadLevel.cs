using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>Loads a fixed build index after a delay, without the menu.</summary>
public sealed class LoadLevel : Component
{
    public int loadlevel;
    public float time;

    protected override void OnFirstFrame() => CallLater(nameof(LoadLevels), time);

    public void LoadLevels() => World.Scenes.Load(loadlevel);
}
