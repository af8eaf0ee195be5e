using Engine.Audio;
using Engine.Runtime;

namespace Hushfall.Game.Enemies;

/// <summary>
/// A loose object that makes a noise whenever it strikes something: it tells the scene's first hearing
/// enemy where, and plays its impact sound. What it rests on when the level starts is no strike.
/// </summary>
public sealed class Object : Component
{
    [Required]
    public AudioSource? audioSource;
    public SoundClip? audioClip;

    /// <summary>Seconds after its first frame in which contacts are the object settling where it was placed.</summary>
    public const float SettleTime = 0.25f;

    double settledAt = double.PositiveInfinity;

    protected override void OnFirstFrame() => settledAt = Time.Time + SettleTime;

    protected override void OnCollisionStarted(in Contact contact)
    {
        // A bottle standing on a shelf at load would otherwise clatter and call the listener at once.
        if (Time.Time < settledAt)
            return;
        // A scene with no hearing enemy still hears the clatter.
        // What hears it knows what it was: the caption and the death recap name it.
        if (World.FindFirst<AI>() is { } hearing)
        {
            if (Perception.Of(World) is { } perception)
                perception.MadeBy(SceneObject, () => hearing.HearingSound(Transform.Position));
            else
                hearing.HearingSound(Transform.Position);
        }
        audioSource!.PlayOneShot(audioClip!);
        Log.Info("object hit ground");
    }
}
