using Engine.Audio;
using Engine.Runtime;
using Engine.Timing;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// A gate that holds its scene frozen and silent until one web request has shown that the internet can
/// be reached: then a play button lifts it; otherwise a connection-lost message and a try-again button
/// show. The request runs off the main thread, in real time, and gives up after the build's time-out.
/// </summary>
public sealed class CheckInternet : Component
{
    [Required]
    public SceneObject? internet;
    [Required]
    public Text? loadingtext;
    [Required]
    public Text? connestlost;
    [Required]
    public Button? tryagain;
    [Required]
    public Button? playbutton;
    public SceneEvent internetconnect = new();

    readonly List<AudioSource> sources = new();
    CancellationTokenSource? cancel;

    // A scene starts with time running; the gate freezes it as soon as it exists, so that not one frame
    // of the scene behind it moves before its first frame pauses everything.
    protected override void OnCreated() => Time.TimeScale = 0;

    protected override void OnFirstFrame()
    {
        CheckInternetConnection();
        Paused();
    }

    protected override void OnDestroyed() => cancel?.Cancel();

    /// <summary>Freezes time and disables every sound source of the loaded scenes.</summary>
    public void Paused()
    {
        Time.TimeScale = 0;
        SetSources(false);
    }

    /// <summary>Lets time run and enables every sound source of the loaded scenes.</summary>
    public void UnPaused()
    {
        // Deliberate: every source, also one the scene had switched off before the gate came up
        Time.TimeScale = 1;
        SetSources(true);
    }

    /// <summary>Loads the active scene again at once; its own gate probes again, the pause still in force.</summary>
    public void TryAgain() => World.Scenes.ReloadActive();

    public void Play()
    {
        UnPaused();
        internet!.SetActive(false);
        internetconnect.Invoke();
    }

    public void CheckInternetConnection() => RunSequence(ProbeSequence());

    IEnumerator<Wait> ProbeSequence()
    {
        var links = World.System<Links>() ?? new Links();
        cancel?.Cancel();
        cancel = new CancellationTokenSource();
        var timeout = TimeSpan.FromSeconds(Math.Clamp(links.Settings.ProbeTimeoutSeconds, LinkSettings.MinTimeout, LinkSettings.MaxTimeout));
        var request = Task.Run(() => links.Probe(links.Settings.ProbeAddress, timeout, cancel.Token));
        if (links.AnswerWithinFrame)
            request.Wait(timeout + TimeSpan.FromSeconds(1));
        // Polled once a frame whatever the time scale: the gate itself holds it at 0.
        yield return Wait.Until(() => request.IsCompleted);
        string? failure = request.IsCompletedSuccessfully ? request.Result : request.Exception?.GetBaseException().Message ?? "cancelled";

        loadingtext!.SceneObject.SetActive(false);
        if (failure != null)
        {
            Log.Warning($"No internet connection: {failure}");
            connestlost!.SceneObject.SetActive(true);
            tryagain!.SceneObject.SetActive(true);
        }
        else
            playbutton!.SceneObject.SetActive(true);
        internet!.SetActive(true);
        Paused();
    }

    void SetSources(bool enabled)
    {
        sources.Clear();
        World.FindAll(sources);
        foreach (var source in sources)
            source.Enabled = enabled;
    }
}
