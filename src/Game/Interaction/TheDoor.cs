using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

namespace Hushfall.Game.Interaction;

/// <summary>
/// A door that swings open and shut on its animation's "Opened" flag, with a sound each way. Its box
/// colliders go off while it swings, so the doorway is passable and the crosshair sees through it,
/// and come back after a fixed delay.
/// </summary>
public sealed class TheDoor : InteractionTarget
{
    public AudioSource? audios;
    public SoundClip? close;
    public SoundClip? open;
    public float timecolenable = 1.5f;
    public float timecoldisable = 1.3f;
    public StateAnimator? doorAnim;
    public List<BoxCollider> box = new();
    public bool doorOpen;

    const string Opened = "Opened";

    protected override void OnFirstFrame()
    {
        doorAnim = SceneObject.FindInChildren<StateAnimator>();
        box.Clear();
        SceneObject.FindAllInChildren(box);
        base.OnFirstFrame();
    }

    /// <summary>Opens a closed door and closes an open one.</summary>
    public void PlayAnimation()
    {
        if (doorOpen)
            Close();
        else
            Open();
        CollidersOff();
    }

    /// <summary>Opens the door; an open door stays as it is, without a sound.</summary>
    public void DoorOpenEvent()
    {
        if (doorOpen)
            return;
        Open();
        CollidersOff();
    }

    /// <summary>Shuts the door; a shut door stays as it is, without a sound.</summary>
    public void DoorCloseEvent()
    {
        if (!doorOpen)
            return;
        Close();
        CollidersOff();
    }

    public void coltrue()
    {
        foreach (var collider in box)
            collider.Enabled = true;
    }

    void Open()
    {
        doorAnim!.SetBool(Opened, true);
        doorOpen = true;
        audios!.PlayOneShot(open ?? throw MissingClip(nameof(open)));
        Common.SoundCaptions.Of(World)?.Show(Transform.Position, "A door creaks open");
        CallLater(nameof(coltrue), timecolenable);
    }

    void Close()
    {
        doorAnim!.SetBool(Opened, false);
        doorOpen = false;
        audios!.PlayOneShot(close ?? throw MissingClip(nameof(close)));
        Common.SoundCaptions.Of(World)?.Show(Transform.Position, "A door slams");
        CallLater(nameof(coltrue), timecoldisable);
    }

    void CollidersOff()
    {
        foreach (var collider in box)
            collider.Enabled = false;
    }

    // An empty clip is a reference the designers left out: the operation stops here, like any other.
    InvalidOperationException MissingClip(string field) => new($"{this} has no '{field}' sound");
}
