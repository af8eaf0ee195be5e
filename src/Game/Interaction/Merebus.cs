using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// A pot on the stove: from the first frame its object is active it heats for <see cref="waktuProses"/>
/// seconds, then boils with its steam showing for <see cref="waktuMatang"/> seconds, and is done.
/// </summary>
public sealed class Merebus : Component
{
    public float waktuProses = 10f;
    public float waktuMatang = 5f;
    [Required]
    public SceneObject? asep;
    public SceneEvent siapjadi = new();

    protected override void OnFirstFrame()
    {
        CallLater(nameof(Matang), waktuProses);
        // Logged as the heating begins, by the name of the stage it waits for.
        Log.Info("Matang");
        asep!.SetActive(false);
    }

    public void Matang()
    {
        asep!.SetActive(true);
        CallLater(nameof(Jadi), waktuMatang);
    }

    public void Jadi()
    {
        siapjadi.Invoke();
        Log.Info("Jadi");
    }
}
