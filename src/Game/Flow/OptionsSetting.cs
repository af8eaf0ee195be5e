using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// The options screen's stored state: three quality toggles of which one is on, three option toggles
/// (post-processing, frame-rate display, shadows) and a sensitivity value, restored on the first frame
/// and kept in the settings store.
/// </summary>
public sealed class OptionsSetting : Component
{
    [Required]
    public Toggle? toggel1;
    [Required]
    public Toggle? toggel2;
    [Required]
    public Toggle? toggel3;
    [Required]
    public Toggle? PostToggel;
    [Required]
    public Toggle? ShadowToggle;
    [Required]
    public Toggle? ShowFps;
    public float sensitif = 0.3f;

    const int LowLevel = 0, MediumLevel = 1, HighLevel = 2;

    protected override void OnFirstFrame()
    {
        var store = World.Settings;
        // Deliberate: the stored value, 0 when there is none; the creation value 0.3 is not kept
        sensitif = store.GetFloat(StoredKeys.OptionsSensitivity);
        switch (store.GetInt(StoredKeys.QualityToggle))
        {
            case 0:
                toggel1!.isOn = true;
                toggel2!.isOn = false;
                toggel3!.isOn = false;
                break;
            case 1:
                toggel2!.isOn = true;
                toggel1!.isOn = false;
                toggel3!.isOn = false;
                break;
            case 2:
                toggel3!.isOn = true;
                toggel1!.isOn = false;
                toggel2!.isOn = false;
                break;
        }
        PostToggel!.isOn = store.GetInt(StoredKeys.PostProcessing) == 1;
        ShowFps!.isOn = store.GetInt(StoredKeys.FrameRate) == 1;
        ShadowToggle!.isOn = store.GetInt(StoredKeys.Shadows) == 1;
    }

    protected override void OnFrame()
    {
        var store = World.Settings;
        store.SetInt(StoredKeys.PostProcessing, PostToggel!.isOn ? 1 : 0);
        store.SetInt(StoredKeys.FrameRate, ShowFps!.isOn ? 1 : 0);
        store.SetInt(StoredKeys.Shadows, ShadowToggle!.isOn ? 1 : 0);
    }

    public void high(bool quality) => Choose(0, quality, HighLevel);

    public void medium(bool quality) => Choose(1, quality, MediumLevel);

    public void low(bool quality) => Choose(2, quality, LowLevel);

    public void SensitiveUpdate(float sensi) => sensitif = sensi;

    public void ChangeSensi() => World.Settings.SetFloat(StoredKeys.OptionsSensitivity, sensitif);

    // Only turning one on changes the level.
    void Choose(int stored, bool quality, int level)
    {
        // Deliberate: stored whether the toggle went on or off; the toggle turned on writes last, since its group turns the others off first
        World.Settings.SetInt(StoredKeys.QualityToggle, stored);
        if (quality)
            World.System<RenderWorld>()?.SetQualityLevel(level);
    }
}
