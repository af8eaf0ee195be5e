using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Draws the on-screen touch controls over the interface, quiet until held: a round button with a short
/// caption, a move stick as a ring with its knob where the finger pushes it. Look areas draw nothing.
/// </summary>
internal sealed class TouchControlLayer
{
    static readonly Color4 Back = new(0, 0, 0, 0.32f);
    static readonly Color4 BackHeld = new(0, 0, 0, 0.55f);
    static readonly Color4 Edge = new(0.92f, 0.9f, 0.86f, 0.3f);
    static readonly Color4 EdgeHeld = new(0.92f, 0.9f, 0.86f, 0.75f);
    static readonly Color4 Caption = new(0.92f, 0.9f, 0.86f, 0.8f);

    readonly Dictionary<(string, Key), string> captions = new();

    public void AddTo(UiDrawList list, TouchControls controls, Vector2 screen)
    {
        float scale = screen.Y / 720f;
        foreach (var control in controls.Controls)
        {
            var r = control.RectOn(screen);
            float diameter = MathF.Min(r.Size.X, r.Size.Y);
            var circle = new PixelRect(r.Center.X - diameter / 2, r.Center.Y - diameter / 2, diameter, diameter);
            bool held = control.IsPressed;
            switch (control)
            {
                case TouchButton button:
                    list.Add(new UiDrawCommand(UiDrawKind.Ellipse, circle, held ? BackHeld : Back));
                    list.Add(new UiDrawCommand(UiDrawKind.Ring, circle, held ? EdgeHeld : Edge, LineWidth: 2 * scale));
                    list.Add(new UiDrawCommand(UiDrawKind.Text, circle, Caption, Content: CaptionOf(button, controls.Naming), FontSize: MathF.Min(18 * scale, diameter * 0.24f)));
                    break;
                case TouchStick stick:
                    list.Add(new UiDrawCommand(UiDrawKind.Ellipse, circle, Back));
                    list.Add(new UiDrawCommand(UiDrawKind.Ring, circle, held ? EdgeHeld : Edge, LineWidth: 2 * scale));
                    float knob = diameter * 0.42f;
                    // The knob's y points up; the screen's down.
                    var at = r.Center + new Vector2(stick.Knob.X, -stick.Knob.Y) * (diameter - knob) * 0.5f;
                    list.Add(new UiDrawCommand(UiDrawKind.Ellipse, new PixelRect(at.X - knob / 2, at.Y - knob / 2, knob, knob), held ? EdgeHeld : Edge));
                    break;
            }
        }
    }

    // The game's short words for its named inputs; anything else shows its own name.
    string CaptionOf(TouchButton button, InputNaming naming)
    {
        if (captions.TryGetValue((button.Button, button.Key), out var known))
            return known;
        string caption = naming.LabelsOf(button.Button, button.Key) is { } labels ? labels.Touch
            : button.Button.Length > 0 ? button.Button.ToUpperInvariant()
            : button.Key == Key.None ? ""
            : button.Key.ToString().ToUpperInvariant();
        captions[(button.Button, button.Key)] = caption;
        return caption;
    }
}
