using Engine.Animation;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Interaction;

/// <summary>
/// A saw worked by holding an on-screen button (mouse or finger): while held, the cut advances with
/// game time and the bar shows how far it is; letting go keeps the progress for the next press. Past
/// the required time the cut is complete, its callbacks fire and the saw starts over from nothing.
/// </summary>
public sealed class Gergaji : Component
{
    [Required]
    public StateAnimator? anim;
    public bool pointerDown;
    public float pointerDownTimer;
    public float requiredHoldTime = 3f;
    public SceneEvent onLongClick = new();
    [Required]
    public Slider? fillImage;

    const string Sawing = "Gergaji";
    const string Done = "Done";

    protected override void OnPointerPressed(in PointerEvent pointer)
    {
        pointerDown = true;
        anim!.SetBool(Sawing, true);
        anim.SetBool(Done, false);
    }

    protected override void OnPointerReleased(in PointerEvent pointer) => Lepas();

    // A button hidden under the finger never hears it lift: it stops sawing rather than saw on unheld when shown again.
    protected override void OnSwitchedOff()
    {
        if (pointerDown)
            Lepas();
    }

    protected override void OnFrame()
    {
        if (!pointerDown)
            return;
        pointerDownTimer += Time.Delta;
        if (pointerDownTimer > requiredHoldTime)
        {
            Reset();
            onLongClick.Invoke();
            Lepas();
            anim!.SetBool(Done, true);
            anim.SetBool(Sawing, false);
        }
        fillImage!.value = pointerDownTimer / requiredHoldTime;
    }

    /// <summary>The finger is lifted: the saw stops, the cut so far stays.</summary>
    public void Lepas()
    {
        pointerDown = false;
        anim!.SetBool(Sawing, false);
        anim.SetBool(Done, true);
    }

    /// <summary>Forgets the cut so far and empties the bar.</summary>
    public void Reset()
    {
        pointerDown = false;
        pointerDownTimer = 0;
        fillImage!.value = 0;
    }
}
