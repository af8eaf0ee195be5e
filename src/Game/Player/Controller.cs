using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Player;

/// <summary>Sets the look-sensitivity slider from the stored value when a level starts.</summary>
public sealed class Controller : Component
{
    [Required]
    public Slider? slider;
    public float sliderValue = 2f;

    protected override void OnFirstFrame() =>
        slider!.value = World.Settings.GetFloat(StoredKeys.LookSensitivity, sliderValue);
}
