using Engine.Audio;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Timing;
using Engine.UI;

namespace Hushfall.Game.Interaction;

/// <summary>
/// A code lock played on an instrument: its keys add to the entry shown on the display, "Clear" empties
/// it and "Enter" judges it. A right code shows "NICE" and fires <see cref="Benar"/>; a wrong one shows
/// "NOPE", and from the fifth wrong code on, each also sets off the scare (<see cref="Salah"/>). The
/// display clears itself 0.75 s after a verdict.
/// </summary>
public sealed class Gamelan : Component
{
    public int salah;
    public string password = "";
    public int passwordLimit = 4;
    [Required]
    public Text? passwordText;
    public AudioSource? audioSource;
    public SoundClip? correctSound;
    public SoundClip? wrongSound;
    public SceneEvent Benar = new();
    public SceneEvent Salah = new();

    public const string ClearKey = "Clear";
    public const string EnterKey = "Enter";

    /// <summary>Wrong codes forgiven before the scare; the one after sets it off.</summary>
    public const int WrongCodesForgiven = 4;

    const float VerdictTime = 0.75f;
    static readonly Color4 Green = new(0, 1, 0, 1);
    static readonly Color4 Red = new(1, 0, 0, 1);

    protected override void OnFirstFrame() => passwordText!.text = "";

    public void PasswordEntry(string number)
    {
        if (number == ClearKey)
            Clear();
        else if (number == EnterKey)
            Enter();
        else if (passwordText!.text.Length < passwordLimit)
            passwordText.text += number;
    }

    public void Clear()
    {
        passwordText!.text = "";
        passwordText.color = Color4.White;
    }

    // The display keeps taking keys while the verdict shows: the pending clear wipes whatever is there.
    public void Enter()
    {
        var display = passwordText!;
        if (display.text == password)
        {
            Benar.Invoke();
            Play(correctSound, nameof(correctSound));
            display.color = Green;
            display.text = "NICE";
        }
        else
        {
            salah++;
            Play(wrongSound, nameof(wrongSound));
            if (salah > WrongCodesForgiven)
            {
                Log.Info("JUMPSCARE");
                Salah.Invoke();
            }
            display.color = Red;
            display.text = "NOPE";
        }
        RunSequence(ClearAfterVerdict());
    }

    IEnumerator<Wait> ClearAfterVerdict()
    {
        yield return VerdictTime;
        Clear();
    }

    void Play(SoundClip? clip, string field)
    {
        if (audioSource is null)
            return;
        if (clip is null)
        {
            Log.Warning($"{this} has no '{field}' sound");
            return;
        }
        audioSource.PlayOneShot(clip);
    }
}
