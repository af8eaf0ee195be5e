using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>Switches the cut-scene object on <see cref="waktumulai"/> seconds after the first frame; what it shows is its own content.</summary>
public sealed class CutScene : Component
{
    [Required]
    public SceneObject? Cutscene;
    public float waktumulai = 1f;

    protected override void OnFirstFrame() => CallLater(nameof(PlayCutScene), waktumulai);

    public void PlayCutScene() => Cutscene!.SetActive(true);
}
