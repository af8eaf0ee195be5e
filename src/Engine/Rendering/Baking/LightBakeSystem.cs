using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Rendering.Baking;

/// <summary>
/// The baked light of the active level: its static meshes and baked lamps (the scene's "lighting"
/// settings say which objects are static) gathered when the level is first drawn, the map read from the
/// cache folder by the hash of that input or baked on all cores and stored there. A loading screen can
/// start the bake of the level it leads to with <see cref="Prepare"/> and show its progress; the level
/// then finds its map done. Renderers ask <see cref="Map"/> and <see cref="SurfaceOf"/>; headless runs
/// that draw nothing never bake.
/// </summary>
public sealed class LightBakeSystem : WorldSystem
{
    readonly LightMapCache? cache;
    readonly Dictionary<MeshRenderer, int> surfaces = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Light> bakedLights = new(ReferenceEqualityComparer.Instance);
    readonly List<Light> flickering = new();
    readonly List<SceneError> settingsErrors = new();
    Scene? drawnScene;
    LightMap? map;
    LightBakeJob? prepared;
    LightBakeJob? pending;

    /// <summary>Makes the system; with a folder, maps are kept there and reused while a level is unchanged.</summary>
    public LightBakeSystem(string? cacheFolder = null)
    {
        if (cacheFolder != null)
            cache = new LightMapCache(cacheFolder);
    }

    /// <summary>The active level's light map, gathered and read or baked on first use after a scene change; null when it has none.</summary>
    public LightMap? Map
    {
        get
        {
            Refresh();
            return map;
        }
    }

    /// <summary>The surface of the map a mesh is, or -1 when it has none (it moves, or is not a box or plane).</summary>
    public int SurfaceOf(MeshRenderer mesh) => map != null && surfaces.TryGetValue(mesh, out int i) && map.ChartsOf(i).Length > 0 ? i : -1;

    /// <summary>True when a light's light on the static geometry is in the map.</summary>
    public bool IsBaked(Light light) => map != null && bakedLights.Contains(light);

    /// <summary>The baked lamps that flicker, by channel of the map.</summary>
    public IReadOnlyList<Light> FlickeringLights => flickering;

    /// <summary>The mistakes found in the active scene's lighting settings.</summary>
    public IReadOnlyList<SceneError> SettingsErrors => settingsErrors;

    /// <summary>Where the last map came from and how long it took: "cache", "bake" or "none".</summary>
    public string LastSource { get; private set; } = "none";

    /// <summary>Seconds the level's own bake took, started on its first draw (0 when read from the cache or prepared ahead).</summary>
    public double LastBakeSeconds { get; private set; }

    /// <summary>
    /// Starts baking the light of a level of the build list before it is loaded: the level is built apart
    /// (its components made but none started), its input gathered and hashed; a map in the cache finishes
    /// the job at once, anything else bakes on worker threads while the caller carries on.
    /// </summary>
    public LightBakeJob Prepare(int buildIndex)
    {
        prepared?.Dispose();
        var job = new LightBakeJob(buildIndex);
        prepared = job;
        var source = World.Scenes.Source;
        if (source is null || buildIndex < 0 || buildIndex >= source.Count)
        {
            job.Finish(null);
            return job;
        }
        LightBakeInput input;
        LightBakeSettings settings;
        try
        {
            var plan = source.Prepare(buildIndex);
            if (!plan.IsValid || !plan.Settings.TryGet(LightBakeSettings.Section, out var section))
            {
                job.Finish(null);
                return job;
            }
            settings = LightBakeSettings.Read(section, plan.Name, new List<SceneError>());
            using var apart = new GameWorld(new GameLog(toConsole: false));
            plan.Build(apart, apart.Scenes.Active);
            input = LightBakeInput.Gather(apart.Scenes.Active.Roots, settings);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Warning($"The light of scene #{buildIndex} could not be prepared ahead ({e.GetType().Name}: {e.Message}); it is baked when the level is drawn");
            job.Finish(null, e);
            return job;
        }
        if (input.Surfaces.Count == 0)
        {
            job.Finish(null);
            return job;
        }
        string hash = input.ComputeHash(settings);
        job.Hash = hash;
        if (cache != null && cache.TryLoad(hash, out var stored, out _))
        {
            job.FromCache = true;
            job.Finish(stored);
            return job;
        }
        var log = World.Log;
        job.Run(token => cache != null
            ? cache.GetOrBake(input, settings, log.Warning, out _, job.Report, token)
            : LightBaker.Bake(input, settings, hash, job.Report, token));
        return job;
    }

    /// <summary>Blocks until the active level's bake, if one runs, is done and its map in use (benchmarks, tools).</summary>
    public void Finish()
    {
        Refresh();
        pending?.Wait();
        Refresh();
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        drawnScene = null;
        map = null;
        pending?.Dispose();
        pending = null;
        surfaces.Clear();
        bakedLights.Clear();
        flickering.Clear();
    }

    // Bakes still running when the game closes are stopped rather than waited for.
    protected internal override void OnShutdown()
    {
        prepared?.Dispose();
        pending?.Dispose();
    }

    // On the first draw of a level: its input gathered and hashed, the map taken from the bake prepared
    // ahead or the cache; otherwise baked on worker threads while the level is drawn with every lamp
    // per pixel, the map taken up on the first draw after it is done. Nothing here waits for a bake.
    void Refresh()
    {
        var active = World.Scenes.Active;
        if (active == drawnScene)
        {
            if (pending is { IsDone: true })
                Adopt(pending);
            return;
        }
        drawnScene = active;
        map = null;
        pending?.Dispose();
        pending = null;
        surfaces.Clear();
        bakedLights.Clear();
        flickering.Clear();
        settingsErrors.Clear();
        LastSource = "none";
        LastBakeSeconds = 0;
        if (!active.Settings.TryGet(LightBakeSettings.Section, out var section))
            return;
        string file = World.Scenes.Source is SceneFileSource files && active.BuildIndex >= 0 ? files.List[active.BuildIndex]?.File ?? active.Name : active.Name;
        var settings = LightBakeSettings.Read(section, file, settingsErrors);
        foreach (var path in LightBakeInput.MissingStatic(active.Roots, settings))
            settingsErrors.Add(new SceneError(file, "", $"settings.{LightBakeSettings.Section}.static", $"no object '{path}' in this scene"));
        foreach (var error in settingsErrors)
            World.Log.Warning(error.ToString());
        var input = LightBakeInput.Gather(active.Roots, settings);
        if (input.Surfaces.Count == 0)
            return;
        string hash = input.ComputeHash(settings);
        for (int i = 0; i < input.Meshes.Count; i++)
            if (input.Meshes[i] is { } mesh)
                surfaces[mesh] = i;
        foreach (var light in input.Lights)
            bakedLights.Add(light);
        flickering.AddRange(input.FlickeringLights);
        if (prepared is { } ahead && ahead.Hash == hash)
        {
            prepared = null;
            pending = ahead;
            if (ahead.IsDone)
                Adopt(ahead);
            return;
        }
        prepared?.Dispose();
        prepared = null;
        if (cache != null && cache.TryLoad(hash, out var stored, out _))
        {
            map = stored;
            LastSource = "cache";
            return;
        }
        var job = new LightBakeJob(active.BuildIndex) { OwnBake = true, Hash = hash, Surfaces = input.Surfaces.Count, Lamps = input.Lamps.Count };
        var log = World.Log;
        job.Run(token => cache != null
            ? cache.GetOrBake(input, settings, log.Warning, out _, job.Report, token)
            : LightBaker.Bake(input, settings, hash, job.Report, token));
        pending = job;
    }

    void Adopt(LightBakeJob job)
    {
        pending = null;
        var name = drawnScene?.Name ?? "";
        if (job.Map is null)
        {
            World.Log.Warning($"The light of '{name}' could not be baked ({job.Failure?.Message ?? "nothing to bake"}); its lamps are drawn per pixel");
            job.Dispose();
            return;
        }
        map = job.Map;
        LastSource = job.FromCache ? "cache" : "bake";
        if (!job.FromCache && !job.OwnBake)
            World.Log.Info($"The light of '{name}' was baked while loading in {job.Seconds:0.00} s ({map.Width}x{map.Height} texels)");
        else if (job.OwnBake)
        {
            LastBakeSeconds = job.Seconds;
            World.Log.Info($"Baked the light of '{name}' in {job.Seconds:0.00} s ({map.Width}x{map.Height} texels, {job.Surfaces} surfaces, {job.Lamps} lamps)");
        }
        job.Dispose();
    }
}
