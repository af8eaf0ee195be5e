using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Adverts;

/// <summary>
/// The game's own advert service. It serves house adverts (a short clip of the game with a countdown and
/// a close button) from the build's ad units, keeps the player's consent answer in its own file, and
/// behaves as its <see cref="AdvertBehaviour"/> says. Every event is queued and raised at the start of a
/// frame on the main thread; loads, countdowns and the early close run in real time, so a paused game
/// does not stall them. While an advert is on screen the game behind it stands still.
/// </summary>
public sealed class AdvertService : WorldSystem
{
    public const string FileName = "advert-service.json";

    readonly ConcurrentQueue<Action> events = new();
    readonly List<PendingLoad> loads = new();
    readonly List<AdvertInfo> ready = new();
    readonly Queue<AdvertInfo> waitingShows = new();
    readonly List<Action<AdvertConfiguration>> initialisedCallbacks = new();
    readonly string? folder;
    Random random;
    HouseAdvertScreen? screen;
    float? heldTimeScale;
    double initialisedAt = double.PositiveInfinity;
    string key = "";

    sealed record PendingLoad(AdvertKind Kind, string Unit, double Due);

    /// <param name="behaviour">How loads, shows and the consent flow behave.</param>
    /// <param name="dataFolder">Where the service keeps its file (the consent answer, testers' settings); null keeps nothing.</param>
    /// <param name="build">The build's key and ad units.</param>
    public AdvertService(AdvertBehaviour? behaviour = null, string? dataFolder = null, AdvertBuildSettings? build = null)
    {
        folder = dataFolder;
        Build = build ?? AdvertBuildSettings.None;
        var stored = ReadFile();
        ConsentAnswer = stored.Consent;
        Behaviour = behaviour ?? new AdvertBehaviour();
        StoredBehaviour = stored.Behaviour;
        random = new Random(Behaviour.Seed);
        Consent = new ConsentService(this);
    }

    /// <summary>Makes the service for a run: the file's testers' settings first, then the command line's on top.</summary>
    public static AdvertService ForRun(string? commandLine, string dataFolder, ContentFolder content, List<SceneError> errors, Action<string> warn)
    {
        var build = AdvertBuildSettings.Read(content, errors);
        var service = new AdvertService(null, dataFolder, build);
        var behaviour = new AdvertBehaviour();
        if (service.StoredBehaviour is { Length: > 0 } stored)
        {
            var withFile = behaviour.With(stored, out string? error);
            if (withFile is null)
                warn($"{Path.Combine(dataFolder, FileName)}: {error}; the advert settings there are ignored");
            else
                behaviour = withFile;
        }
        if (commandLine != null)
            behaviour = behaviour.With(commandLine, out _) ?? behaviour;
        service.Configure(behaviour);
        return service;
    }

    public AdvertBehaviour Behaviour { get; private set; }

    /// <summary>The testers' settings text kept in the service's file, if any.</summary>
    public string? StoredBehaviour { get; }

    public AdvertBuildSettings Build { get; }

    public InterstitialEvents Interstitials { get; } = new();

    public RewardedEvents Rewarded { get; } = new();

    public ConsentService Consent { get; }

    /// <summary>The player's answer to the consent dialog: true agreed, false declined, null not asked yet.</summary>
    public bool? ConsentAnswer { get; private set; }

    public bool IsInitialised => World != null && World.Clock.UnscaledTime >= initialisedAt;

    /// <summary>The advert on screen, or null.</summary>
    public HouseAdvertScreen? Screen => screen;

    /// <summary>What the game's adverts say (the game's definition gives its own).</summary>
    public AdvertCreative Creative { get; set; } = new();

    /// <summary>The dialog asking for consent while it is up, or null.</summary>
    public ConsentDialog? Dialog { get; internal set; }

    /// <summary>Changes the behaviour (tests, testers); the random draws start again from its seed.</summary>
    public void Configure(AdvertBehaviour behaviour)
    {
        Behaviour = behaviour;
        random = new Random(behaviour.Seed);
    }

    public void AddInitialisedCallback(Action<AdvertConfiguration> callback)
    {
        if (!initialisedCallbacks.Contains(callback))
            initialisedCallbacks.Add(callback);
    }

    /// <summary>Sets the key the adverts are served for; a key other than the build's serves nothing.</summary>
    public void SetSdkKey(string sdkKey) => key = sdkKey ?? "";

    /// <summary>Starts the service; the initialised callbacks hear of it at the start of a later frame.</summary>
    public void Initialise()
    {
        double at = World.Clock.UnscaledTime + 0.2;
        initialisedAt = Math.Min(initialisedAt, at);
        var config = new AdvertConfiguration(ConsentAnswer.HasValue, ConsentAnswer == true);
        foreach (var callback in initialisedCallbacks)
            events.Enqueue(() => callback(config));
    }

    public void LoadInterstitial(string adUnitId) => Load(AdvertKind.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => Load(AdvertKind.Rewarded, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdvertKind.Interstitial, adUnitId);

    public void ShowRewarded(string adUnitId) => Show(AdvertKind.Rewarded, adUnitId);

    /// <summary>Whether a loaded advert of the unit waits to be shown.</summary>
    public bool IsReady(string adUnitId) => ready.Exists(r => r.AdUnitId == adUnitId);

    void Load(AdvertKind kind, string unit) =>
        loads.Add(new PendingLoad(kind, unit ?? "", World.Clock.UnscaledTime + Behaviour.LoadDelay));

    void Show(AdvertKind kind, string unit)
    {
        unit ??= "";
        // Every subscriber of a kind hears a load and asks to show it: a second ask for the advert already
        // on screen or waiting its turn is the same show.
        if (screen is { IsClosed: false } && screen.Info.AdUnitId == unit && screen.Info.Kind == kind)
            return;
        foreach (var waiting in waitingShows)
            if (waiting.AdUnitId == unit && waiting.Kind == kind)
                return;
        int index = ready.FindIndex(r => r.AdUnitId == unit && r.Kind == kind);
        var info = index >= 0 ? ready[index] : new AdvertInfo(unit, kind, "");
        if (index < 0)
        {
            Post(info, new AdvertError(AdvertError.NotReady, "no advert is loaded for this unit"), failedDisplay: true);
            return;
        }
        ready.RemoveAt(index);
        if (random.NextDouble() < Behaviour.DisplayFailure)
        {
            Post(info, new AdvertError(AdvertError.DisplayFailure, "the advert could not be displayed"), failedDisplay: true);
            return;
        }
        if (screen is { IsClosed: false })
            waitingShows.Enqueue(info);
        else
            Open(info);
    }

    void Open(AdvertInfo info)
    {
        float duration = info.Kind == AdvertKind.Rewarded ? Behaviour.RewardedSeconds : Behaviour.InterstitialSeconds;
        screen = HouseAdvertScreen.Open(this, info, duration);
        World.Log.Info($"House advert shown ({KindName(info.Kind)})");
        heldTimeScale = World.Clock.TimeScale;
        World.Clock.TimeScale = 0;
        if (info.Kind == AdvertKind.Rewarded)
            events.Enqueue(() => { Rewarded.RaiseDisplayed(info); Rewarded.RaiseRevenuePaid(info); });
        else
            events.Enqueue(() => Interstitials.RaiseDisplayed(info));
    }

    internal void Closed(HouseAdvertScreen closing)
    {
        if (closing != screen || closing.IsClosed)
            return;
        var info = closing.Info;
        World.Log.Info($"House advert closed ({KindName(info.Kind)}{(info.Kind == AdvertKind.Rewarded ? closing.CountdownOver ? ", paid" : ", unpaid" : "")})");
        closing.Dismiss();
        screen = null;
        // Give the game back its time unless something else changed it while the advert was up.
        if (heldTimeScale is { } scale && World.Clock.TimeScale == 0)
            World.Clock.TimeScale = scale;
        heldTimeScale = null;
        if (info.Kind == AdvertKind.Rewarded)
            events.Enqueue(() => Rewarded.RaiseHidden(info));
        else
            events.Enqueue(() => Interstitials.RaiseHidden(info));
        if (waitingShows.Count > 0)
            Open(waitingShows.Dequeue());
    }

    internal void Clicked(HouseAdvertScreen clicked)
    {
        var info = clicked.Info;
        if (info.Kind == AdvertKind.Rewarded)
            events.Enqueue(() => Rewarded.RaiseClicked(info));
        else
            events.Enqueue(() => Interstitials.RaiseClicked(info));
    }

    void Post(AdvertInfo info, AdvertError error, bool failedDisplay)
    {
        if (failedDisplay)
        {
            if (info.Kind == AdvertKind.Rewarded)
                events.Enqueue(() => Rewarded.RaiseDisplayFailed(info, error));
            else
                events.Enqueue(() => Interstitials.RaiseDisplayFailed(info, error));
        }
        else if (info.Kind == AdvertKind.Rewarded)
            events.Enqueue(() => Rewarded.RaiseLoadFailed(info.AdUnitId, error));
        else
            events.Enqueue(() => Interstitials.RaiseLoadFailed(info.AdUnitId, error));
    }

    static string KindName(AdvertKind kind) => kind == AdvertKind.Rewarded ? "rewarded" : "interstitial";

    /// <summary>Posts work to run at the start of the next frame on the main thread (callbacks from other threads come this way).</summary>
    public void Enqueue(Action work) => events.Enqueue(work);

    protected internal override void OnFrameStart()
    {
        AnswerLoads();
        AdvanceScreen();
        // Only what was queued before this frame: events raised by handlers wait for the next one.
        int count = events.Count;
        for (int i = 0; i < count && events.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                World.Log.Error($"An advert event handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    void AnswerLoads()
    {
        double now = World.Clock.UnscaledTime;
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            // A load asked before the service has started waits for it, as the service's own business.
            if (load.Due > now || !IsInitialised)
                continue;
            loads.RemoveAt(i--);
            var info = new AdvertInfo(load.Unit, load.Kind, load.Kind == AdvertKind.Rewarded ? Creative.RewardedTitle : Creative.InterstitialTitle);
            var error = LoadOutcome(load.Unit);
            if (error != null)
            {
                Post(info, error, failedDisplay: false);
                continue;
            }
            if (!ready.Exists(r => r.AdUnitId == info.AdUnitId && r.Kind == info.Kind))
                ready.Add(info);
            if (load.Kind == AdvertKind.Rewarded)
                events.Enqueue(() => Rewarded.RaiseLoaded(info));
            else
                events.Enqueue(() => Interstitials.RaiseLoaded(info));
        }
    }

    AdvertError? LoadOutcome(string unit)
    {
        if (Behaviour.Offline)
            return new AdvertError(AdvertError.Offline, "no connection to the advert service");
        if (key.Length == 0 || key != Build.SdkKey)
            return new AdvertError(AdvertError.NotInitialised, "the advert key does not match this build");
        if (!Build.IsKnownUnit(unit))
            return new AdvertError(AdvertError.UnknownUnit, "the ad unit is not one of this build's");
        double draw = random.NextDouble();
        if (draw < Behaviour.LoadFailure)
            return new AdvertError(AdvertError.LoadFailure, "the advert failed to load");
        if (random.NextDouble() >= Behaviour.FillRate)
            return new AdvertError(AdvertError.NoFill, "no advert to fill this unit");
        return null;
    }

    void AdvanceScreen()
    {
        if (screen is not { IsClosed: false } s)
            return;
        bool wasOver = s.CountdownOver;
        s.Advance(World.Clock.UnscaledDelta);
        if (Behaviour.EarlyClose is { } early && s.Elapsed >= early && !(wasOver && s.Info.Kind == AdvertKind.Rewarded))
        {
            // The viewer gives up: an interstitial closes even before its countdown, a rewarded one goes unpaid.
            if (!s.CountdownOver || s.Info.Kind == AdvertKind.Interstitial)
            {
                Closed(s);
                return;
            }
        }
        if (!wasOver && s.CountdownOver && s.Info.Kind == AdvertKind.Rewarded)
            QueueReward(s.Info);
    }

    // Its own method: a lambda here would make every frame allocate its closure, advert or none.
    void QueueReward(AdvertInfo info) => events.Enqueue(() => Rewarded.RaiseReceivedReward(info, new AdvertReward("unlock", 1)));

    protected internal override void OnShutdown() => events.Clear();

    // The service's file: the consent answer and, for testers, advert settings in the command line's form.
    (bool? Consent, string? Behaviour) ReadFile()
    {
        if (folder is null)
            return (null, null);
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
                return (null, null);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            bool? consent = root.TryGetProperty("consent", out var c) && c.ValueKind == JsonValueKind.String
                ? c.GetString() switch { "agreed" => true, "declined" => false, _ => null }
                : null;
            string? behaviour = root.TryGetProperty("adverts", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
            return (consent, behaviour);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, null);
        }
    }

    internal void StoreConsent(bool agreed)
    {
        ConsentAnswer = agreed;
        if (folder is null)
            return;
        string path = Path.Combine(folder, FileName);
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("consent", agreed ? "agreed" : "declined");
                if (StoredBehaviour != null)
                    json.WriteString("adverts", StoredBehaviour);
                json.WriteEndObject();
            }
            AtomicFile.Write(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The consent answer could not be kept in {path}: {e.Message}");
        }
    }
}
