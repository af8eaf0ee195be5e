using Engine.Runtime;
using Engine.Scenes;

namespace Hushfall.Game.Common;

/// <summary>Hides its object on the first frame when the build list has no scene at the index, so a menu offers only what exists.</summary>
public sealed class BuildIndexGate : Component
{
    public int buildIndex;

    protected override void OnCreated()
    {
        var source = World.Scenes.Source;
        bool exists = source is SceneFileSource files
            ? buildIndex >= 0 && buildIndex < files.Count && files.Exists(buildIndex)
            : source != null && buildIndex >= 0 && buildIndex < source.Count && source.NameOf(buildIndex).Length > 0;
        if (!exists)
            SceneObject.SetActive(false);
    }
}
