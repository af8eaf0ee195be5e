using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// Dresses a toggle as a sliding switch: while on, its handle jumps to the mirrored side of its parent's
/// centre and the handle and the background take their on colours; while off, both are as at creation.
/// </summary>
public sealed class SwitchToggle : Component
{
    [Required]
    public UiRect? uiHandleRectTransform;
    public Color4 backgroundcolor;
    public Color4 handlecolor;
    public float posisi = -1f;

    Image? backgroundimage;
    Image? handleimage;
    Color4 backgrounddefaultcolor;
    Color4 handledefaultcolor;
    Toggle? toggle;
    Vector2 handlePosition;
    Action<bool>? listener;

    protected override void OnCreated()
    {
        toggle = SceneObject.Find<Toggle>();
        handlePosition = uiHandleRectTransform!.position;
        backgroundimage = uiHandleRectTransform.SceneObject.Parent?.Find<Image>();
        handleimage = uiHandleRectTransform.SceneObject.Find<Image>();
        backgrounddefaultcolor = backgroundimage!.color;
        handledefaultcolor = handleimage!.color;
        listener = OnSwitch;
        toggle!.onValueChanged.AddListener(this, listener);
        if (toggle.isOn)
            OnSwitch(true);
    }

    protected override void OnDestroyed()
    {
        if (listener != null)
            toggle?.onValueChanged.RemoveListener(listener);
    }

    public void OnSwitch(bool on)
    {
        uiHandleRectTransform!.position = on ? handlePosition * posisi : handlePosition;
        backgroundimage!.color = on ? backgroundcolor : backgrounddefaultcolor;
        handleimage!.color = on ? handlecolor : handledefaultcolor;
    }
}
