using System.Collections.Concurrent;
using Engine.Assets;
using Engine.Audio.Synthesis;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// The game's clips by name, the one way clips are loaded headless and in the window alike: a file of
/// that name in the content's sounds folder (a wave file, or a compressed one when a decoder is given)
/// replaces the clip of the recipe book, or adds one. Nothing is made until a clip is first heard; a
/// synthesized clip is then read back from the cache folder, or synthesized and stored there. Made clips
/// are kept for the whole process, so many worlds share them. The length of every clip made is kept in
/// the cache folder too (<see cref="ClipLengths"/>), so a later start knows it without making the clip.
/// </summary>
public sealed class ClipLibrary
{
    /// <summary>The content folder whose files replace clips.</summary>
    public const string Folder = "sounds";

    private const string WaveExtension = ".wav";

    private static readonly ConcurrentDictionary<MadeKey, Lazy<Made>> Store = new();

    private readonly ContentFolder? content;
    private readonly RecipeBook<ClipRecipe> recipes;
    private readonly ClipCache? cache;
    private readonly ClipLengths? lengths;
    private readonly ISoundDecoder? decoder;
    private readonly Dictionary<string, (string Relative, string Stamp)> files = new(StringComparer.Ordinal);
    private readonly List<SceneError> problems = [];
    private readonly string[] names;
    private readonly Dictionary<string, string> identities = new(StringComparer.Ordinal);
    private readonly HashSet<string> currentIdentities = new(StringComparer.Ordinal);
    private int pruned;

    /// <summary>
    /// Lists the recipes and the content's sound files (nothing is read or made yet). Without a cache
    /// folder synthesized clips are kept in memory only; without a decoder only wave files are read.
    /// </summary>
    public ClipLibrary(ContentFolder? content, RecipeBook<ClipRecipe> recipes, string? cacheFolder = null, ISoundDecoder? decoder = null)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        this.content = content;
        this.recipes = recipes;
        cache = cacheFolder is null ? null : new ClipCache(cacheFolder);
        lengths = cacheFolder is null ? null : new ClipLengths(cacheFolder);
        this.decoder = decoder;
        ListFiles();
        names = [.. recipes.Names.Union(files.Keys).Order(StringComparer.Ordinal)];
        if (lengths != null)
            ListIdentities();
    }

    /// <summary>Every clip name: the recipes' and the files'.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>What was wrong with the sounds folder's files as they were listed (a name given twice, a file nothing reads).</summary>
    public IReadOnlyList<SceneError> Problems => problems;

    /// <summary>The content file ("sounds/NAME.wav") that replaces or adds the clip, or null.</summary>
    public string? FileOf(string name) => files.TryGetValue(name, out var file) ? file.Relative : null;

    /// <summary>
    /// The clip of that name, made when it is first heard; its problems (a broken file, a damaged cache
    /// file) go to <paramref name="warn"/> then, on the thread that first asks for its samples. Throws
    /// <see cref="ArgumentException"/> for a name with neither file nor recipe.
    /// </summary>
    public SoundClip Get(string name, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!files.ContainsKey(name) && !HasRecipe(name))
            throw new ArgumentException($"No clip is named \"{name}\": there is neither a recipe nor a file {Folder}/{name}{WaveExtension}; known clips: {string.Join(", ", names)}.", nameof(name));
        string? identity = identities.GetValueOrDefault(name);
        return new SoundClip(
            name,
            () =>
            {
                Made made = Make(name);
                if (made.Problem != null)
                    warn?.Invoke(made.Problem);
                Remember(identity, made);
                return made.Samples;
            },
            () => Remember(identity, Make(name)),
            lengths?.Find(identity));
    }

    /// <summary>Puts every clip into a world's assets (none made yet) and reports the listing's problems.</summary>
    public void AddTo(AssetCatalog assets, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        AudioComponents.DeclareAssets(assets);
        foreach (string name in names)
            assets.Add(name, Get(name, warn));
        foreach (SceneError problem in problems)
            warn?.Invoke(problem.ToString());
    }

    /// <summary>Reads every file of the sounds folder now and returns what is wrong with each (for validate).</summary>
    public IReadOnlyList<SceneError> CheckFiles()
    {
        var found = new List<SceneError>(problems);
        foreach (var (name, file) in files.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            try
            {
                ReadFile(name, file.Relative);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                found.Add(new SceneError(file.Relative, "", "", FileFault(e, HasRecipe(name))));
            }
        }
        return found;
    }

    /// <summary>
    /// Makes every clip of a catalog ahead of its first use, one after another on a background thread of
    /// low priority, so that none is made while the game waits on it. Nothing is logged from there: a
    /// clip's problems are reported when it is first heard.
    /// </summary>
    public static Thread MakeAhead(AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var clips = assets.NamesOf(typeof(SoundClip)).Select(assets.Get<SoundClip>).OfType<SoundClip>().ToArray();
        var thread = new Thread(() =>
        {
            foreach (var clip in clips)
                clip.MakeAhead();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Clips made ahead",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Forgets the clip of that name made in this process, so the next is made (or read back) again.</summary>
    internal void ForgetMade(string name) => Store.TryRemove(StoreKey(name), out _);

    /// <summary>Forgets every clip made in this process, as a new start would (the cache folder stays).</summary>
    internal static void ForgetAllMade() => Store.Clear();

    private void ListFiles()
    {
        if (content is null)
            return;
        string folder = Path.Combine(content.Root, Folder);
        if (!Directory.Exists(folder))
            return;
        foreach (string path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            string file = Path.GetFileName(path);
            string extension = Path.GetExtension(file).ToLowerInvariant();
            string name = Path.GetFileNameWithoutExtension(file);
            string relative = $"{Folder}/{file}";
            bool wave = extension == WaveExtension;
            if (!wave && !(decoder?.Extensions.Contains(extension) ?? false))
            {
                if (HasRecipe(name))
                    problems.Add(new SceneError(relative, "", "", $"not used: {extension} files are read only by the game's own program, which brings their decoder; the synthesized clip plays"));
                continue;
            }
            if (name.Length == 0)
                continue;
            if (files.TryGetValue(name, out var first))
            {
                problems.Add(new SceneError(relative, "", "", $"not used: {first.Relative} gives the clip \"{name}\" already"));
                continue;
            }
            var info = new FileInfo(path);
            files[name] = (relative, $"{info.FullName}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}");
        }
    }

    // What a clip's samples are made from, for its kept length: the recipe and its code's build, or the
    // file as it stands and the build of what reads it.
    private void ListIdentities()
    {
        string reader = AssetCache.BuildOf(typeof(ClipLibrary).Module, (decoder?.GetType() ?? typeof(ClipLibrary)).Module);
        foreach (string name in names)
        {
            string? identity = files.TryGetValue(name, out var file)
                ? ClipLengths.IdentityOf("file", name, file.Stamp.Replace('\n', ' '), reader)
                : recipes.TryGet(name, out ClipRecipe? recipe) ? ClipLengths.IdentityOf(ClipCache.PartsOf(name, recipe)) : null;
            if (identity is null)
                continue;
            identities[name] = identity;
            currentIdentities.Add(identity);
        }
    }

    // A clip made with a problem (a broken file, an unwritable cache) is made again at the next start, so its warning is given again.
    private void Remember(string? identity, Made made)
    {
        if (made.Problem is null)
            lengths?.Remember(identity, ClipLength.Of(made.Samples), currentIdentities);
    }

    // Within a process a recipe's code cannot change, so the recipe itself (and a file's size and time) tells made clips apart.
    private MadeKey StoreKey(string name) =>
        new(name, recipes.TryGet(name, out ClipRecipe? recipe) ? recipe : null, files.TryGetValue(name, out var file) ? file.Stamp : null);

    private bool HasRecipe(string name) => recipes.TryGet(name, out _);

    private Made Make(string name) => Store.GetOrAdd(StoreKey(name), _ => new Lazy<Made>(() => MakeNow(name))).Value;

    private Made MakeNow(string name)
    {
        if (files.TryGetValue(name, out var file))
        {
            try
            {
                return new Made(ReadFile(name, file.Relative), null);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                string problem = new SceneError(file.Relative, "", "", FileFault(e, HasRecipe(name))).ToString();
                return HasRecipe(name) ? Synthesize(name) with { Problem = problem } : new Made(ClipSamples.Silence, problem);
            }
        }
        return Synthesize(name);
    }

    private Made Synthesize(string name)
    {
        recipes.TryGet(name, out ClipRecipe? recipe);
        string key = ClipCache.KeyOf(name, recipe!);
        string? problem = null;
        if (cache != null)
        {
            if (cache.TryLoad(key, out ClipSamples stored, out problem))
                return new Made(stored, null);
        }
        SoundClip clip = ClipSynthesizer.Synthesize(name, recipe!);
        var samples = new ClipSamples(clip.SampleRate, clip.Samples, clip.Channels);
        if (cache != null)
        {
            try
            {
                cache.Store(key, samples);
                if (Interlocked.Exchange(ref pruned, 1) == 0)
                    cache.Prune(recipes.Names.Select(other => recipes.TryGet(other, out ClipRecipe? r) ? ClipCache.KeyOf(other, r) : "").ToHashSet(StringComparer.Ordinal));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem ??= $"Sound cache folder {cache.Folder} cannot be written ({e.Message}); clips are synthesized at every start";
            }
        }
        return new Made(samples, problem);
    }

    private ClipSamples ReadFile(string name, string relative)
    {
        byte[] bytes = content!.ReadAllBytes(relative);
        string extension = Path.GetExtension(relative).ToLowerInvariant();
        if (extension == WaveExtension)
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SoundClip clip = WaveFile.Read(stream, name);
            return new ClipSamples(clip.SampleRate, clip.Samples, clip.Channels);
        }
        ClipSamples decoded = decoder!.Decode(bytes, extension);
        if (decoded.SampleRate <= 0 || decoded.Channels is < 1 or > 2 || decoded.Samples.Length % decoded.Channels != 0 || decoded.Samples.Length == 0)
            throw new InvalidDataException("it decodes to no usable samples");
        return decoded;
    }

    private static bool IsFileFault(Exception e) =>
        e is InvalidDataException or IOException or UnauthorizedAccessException or ContentPathException;

    private static string FileFault(Exception e, bool hasRecipe) =>
        $"not used: {e.Message}{(hasRecipe ? "; the synthesized clip plays" : "; the clip is silent")}";

    private sealed record Made(ClipSamples Samples, string? Problem);

    private readonly record struct MadeKey(string Name, ClipRecipe? Recipe, string? FileStamp);
}
