/*
 * Works on a temporary copy of the content folder and puts each damaged file back after its case,
 * so every case starts from content that validates. FilesThatScenesUse lists the files worth
 * damaging, Damage builds the faulty bytes, and Validate runs under a time limit before the test
 * checks the exit code and the mistakes. Tokens supplies the byte offsets at which Damage cuts and
 * splices, so the rest of the file stays byte for byte as it was. All choices come from one seeded
 * Random, so the order of its draws decides every case.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Scenes;
using Hushfall.Game.Tests.Support;
using Xunit.Abstractions;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// A seeded generator damages the shipped scenes and the prefabs they place, one fault a case, and
/// validate must answer each with exit code 1 and mistakes that name the damaged file, the object and
/// the field: never an exception, never a hang.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A fixed seed makes a failing case come back on the next run. Adding or removing one draw, or
    /// a content file, shifts the cases after it.
    /// </summary>
    const int Seed = 20261225;
    /// <summary>
    /// With nine faults this gives at most 324 cases.
    /// </summary>
    const int CasesPerClass = 36;
    // A hang guard, not a speed goal: one case is a validation of every scene of the game.
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A new fault also needs a case in Damage; without one, Damage returns null and its cases are
    /// skipped.
    /// </summary>
    enum Fault { Truncated, WrongKind, InvalidUtf8, HugeNumber, NotFinite, DuplicateKey, HugeString, DeepPrefabs, WidePrefabs }

    /// <summary>
    /// One folder is the session's data directory, the other holds the content that gets damaged.
    /// The shipped content itself is only read.
    /// </summary>
    readonly TempFolder data = new();
    readonly TempFolder copy = new();

    public void Dispose()
    {
        data.Dispose();
        copy.Dispose();
    }

    static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public async Task EveryDamagedFileIsAMistakeNamingItsFileObjectAndFieldNeverACrash()
    {
        CopyFolder(Shipped, copy.Path);
        // The game's components and assets, once; each case reads the damaged copy through them.
        using var session = GameSession.Create(new HushfallGame(), new LaunchOptions { Mode = LaunchMode.Validate, DataDir = data.Path }, headless: true, logToConsole: false);
        var registry = session.Scenes.Registry;
        var assets = session.World.Assets;
        var content = new ContentFolder(copy.Path);
        var targets = FilesThatScenesUse(content);
        var sceneFiles = targets.Where(t => t.StartsWith("scenes/", StringComparison.Ordinal)).ToList();
        // The undamaged copy must validate first, or a mistake found later could not be put down
        // to the damage.
        Assert.Equal(0, Validate(content, registry, assets).Exit);

        var random = new Random(Seed);
        var outcomes = new Dictionary<Fault, (int Mistake, int Accepted)>();
        var slowest = (Time: TimeSpan.Zero, Case: "");
        int tried = 0;
        var perClass = new Dictionary<Fault, TimeSpan>();
        foreach (var fault in Enum.GetValues<Fault>())
        {
            var classClock = Stopwatch.StartNew();
            for (int n = 0; n < CasesPerClass; n++)
            {
                // The prefab faults add an object to a scene's "objects" list, so they can only
                // start from a scene file.
                bool onScene = fault is Fault.DeepPrefabs or Fault.WidePrefabs;
                string file = onScene ? Pick(random, sceneFiles) : Pick(random, targets);
                string full = Path.Combine(copy.Path, file);
                byte[] original = File.ReadAllBytes(full);
                // The case name, such as deepprefabs3, gives each prefab fault a folder of its
                // own, so no case reads prefabs left by another.
                var damage = Damage(fault, original, $"{fault}{n}".ToLowerInvariant(), random, content);
                // The file has no token this fault could damage. Nothing has been written yet, so
                // there is nothing to restore.
                if (damage is null)
                    continue;
                string label = $"{fault} #{n} of {file}: {damage.Value.What}";
                File.WriteAllBytes(full, damage.Value.Bytes);
                try
                {
                    var clock = Stopwatch.StartNew();
                    bool command = n % 6 == 0;
                    // Validation runs on another thread so that the wait can give up on it: past
                    // the limit WaitAsync throws a TimeoutException, and an exception inside
                    // Validate is rethrown here. Either one fails the test.
                    var run = Task.Run(() => Validate(content, registry, assets, command));
                    var (exit, errors) = await run.WaitAsync(HangGuard);
                    if (clock.Elapsed > slowest.Time)
                        slowest = (clock.Elapsed, label);
                    tried++;
                    var (mistake, accepted) = outcomes.GetValueOrDefault(fault);
                    // An exit code of 1 is not enough: a mistake carrying the ReaderFailure text
                    // fails the case as well.
                    Assert.DoesNotContain(errors, e => e.Message.Contains(SceneFileSource.ReaderFailure));
                    if (exit == 0)
                    {
                        // Only a value swapped for another kind can land on a field that takes that kind.
                        Assert.True(fault == Fault.WrongKind, $"{label}: accepted without a mistake");
                        outcomes[fault] = (mistake, accepted + 1);
                        continue;
                    }
                    Assert.Equal(1, exit);
                    outcomes[fault] = (mistake + 1, accepted);
                    // Every mistake, also one about another file, must name a file and stay under
                    // 1000 characters. The limit bites on HugeString, whose names run to millions
                    // of characters.
                    Assert.All(errors, e => Assert.True(e.File.Length > 0 && e.ToString().Length < 1000, $"{label}: {Quote(e)}"));
                    // The && binds first: a mistake counts if it names the damaged file or, for
                    // the prefab faults only, one of the generated prefabs.
                    var here = errors.Where(e => e.File == file || onScene && e.File.StartsWith("prefabs/fuzz/", StringComparison.Ordinal)).ToList();
                    Assert.True(here.Count > 0, $"{label}: no mistake names the file: {string.Join(" | ", errors.Select(Quote))}");
                    // Truncated and InvalidUtf8 are left out, so for them naming the file is
                    // enough.
                    if (fault is Fault.WrongKind or Fault.HugeNumber or Fault.NotFinite or Fault.DuplicateKey or Fault.HugeString or Fault.DeepPrefabs or Fault.WidePrefabs)
                        Assert.True(here.Any(e => e.ObjectPath.Length > 0 || e.Field.Length > 0), $"{label}: no mistake names the object or field: {string.Join(" | ", here.Select(Quote))}");
                }
                finally
                {
                    // Prefabs made for a case stay behind unused: no scene places them once it is restored.
                    File.WriteAllBytes(full, original);
                }
            }
            perClass[fault] = classClock.Elapsed;
        }

        output.WriteLine($"{tried} cases; slowest {slowest.Time.TotalMilliseconds:0} ms ({slowest.Case})");
        foreach (var (fault, (mistake, accepted)) in outcomes)
            output.WriteLine($"  {fault}: {mistake} reported as mistakes, {accepted} accepted ({perClass[fault].TotalSeconds:0.0} s)");
        // Guards against a run that passes because it skipped its cases: of 324, at most 74 may
        // come back as null.
        Assert.True(tried >= 250, $"only {tried} cases could be made");
        // At most 7 of the 36 swaps may be accepted: 7 times 5 is 35, while 8 gives 40 and fails.
        Assert.True(outcomes[Fault.WrongKind].Accepted * 5 < CasesPerClass, "most swapped kinds were accepted: the generator no longer damages anything");
    }

    /// <summary>The mistakes and validate's exit code; every few cases the command's own run confirms the code.</summary>
    static (int Exit, List<SceneError> Errors) Validate(ContentFolder content, ComponentRegistry registry, AssetCatalog assets, bool command = true)
    {
        // A new source for each call reads the files as they are now, while the registry and
        // assets are shared because the damage does not touch them.
        var source = new SceneFileSource(content, registry, assets);
        var errors = source.ValidateAll();
        int exit = errors.Count == 0 ? 0 : 1;
        if (command)
            Assert.Equal(exit, ContentValidator.Run(source, TextWriter.Null));
        return (exit, errors);
    }

    /// <summary>
    /// Shortens a mistake for the test's own messages, which could otherwise carry a very long one.
    /// </summary>
    static string Quote(SceneError e)
    {
        string text = e.ToString();
        return text.Length > 300 ? text[..300] + "..." : text;
    }

    static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>The scenes of the build list and every prefab they place, directly or through other prefabs.</summary>
    static List<string> FilesThatScenesUse(ContentFolder content)
    {
        var list = BuildList.Read(content, new List<SceneError>());
        // The ordinal sort gives the same list on every machine, which the seeded picks depend on.
        var files = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Queue<string>(Enumerable.Range(0, list.Count).Select(i => list[i]?.File).OfType<string>());
        while (pending.Count > 0)
        {
            string file = pending.Dequeue();
            // A file already listed is not read again. This handles prefabs placed from several
            // scenes, and ends the loop even if prefabs place each other in a circle.
            if (!files.Add(file))
                continue;
            foreach (var token in Tokens(content.ReadAllBytes(file)))
                if (token.Kind == JsonTokenType.String && token.Key == "prefab")
                    pending.Enqueue(token.Text);
        }
        return files.ToList();
    }

    /// <summary>A token of a file: where it is, the key it is the value of, and whether it lies in the scene's objects.</summary>
    readonly record struct Token(JsonTokenType Kind, int Start, int End, string Key, string Text, bool InObjects, int Depth);

    /// <summary>
    /// Lists every token with its byte offsets, not character offsets, since the splices work on
    /// bytes. The file must still be well-formed, so this runs on the original bytes only.
    /// </summary>
    static List<Token> Tokens(byte[] bytes)
    {
        var tokens = new List<Token>();
        bool scene = SceneRoot(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string key = "", top = "";
        while (reader.Read())
        {
            int start = (int)reader.TokenStartIndex;
            string text = reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName ? reader.GetString()! : "";
            // Strings end at their closing quote (a key's colon is not part of it).
            int end = reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName ? StringEnd(bytes, start) : (int)reader.BytesConsumed;
            // Depth 1 is a key of the root object. It stays in force for everything nested below
            // it, until the next root key.
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
                top = text;
            // A scene's objects, or anything inside a prefab's root; never a scene's settings, which systems check at load.
            bool inObjects = reader.CurrentDepth >= 1 && (!scene || top == "objects");
            tokens.Add(new Token(reader.TokenType, start, end, key, text, inObjects, reader.CurrentDepth));
            // A key belongs only to the token right after it. In a list, the opening bracket gets
            // the key and the elements get an empty one.
            key = reader.TokenType == JsonTokenType.PropertyName ? text : "";
        }
        return tokens;
    }

    /// <summary>
    /// Finds the byte after the closing quote by hand. A backslash skips the byte after it, so an
    /// escaped quote does not end the string. Bytes of multi-byte UTF-8 characters are all 0x80 or
    /// above and can't be taken for a quote.
    /// </summary>
    static int StringEnd(byte[] bytes, int start)
    {
        for (int i = start + 1; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\\')
                i++;
            else if (bytes[i] == (byte)'"')
                return i + 1;
        }
        return bytes.Length;
    }

    /// <summary>
    /// A root with an "objects" key is a scene, any other a prefab. The root must be a JSON object,
    /// or TryGetProperty throws.
    /// </summary>
    static bool SceneRoot(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return document.RootElement.TryGetProperty("objects", out _);
    }

    /// <summary>The end of the value that starts at a token (the matching end of a list or an object).</summary>
    static int ValueEnd(byte[] bytes, int start)
    {
        // The reader starts at the value itself. Skip moves to the matching end of a list or
        // object and does nothing on a plain value, and the bytes consumed count from the slice,
        // so start is added back.
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        reader.Read();
        reader.Skip();
        return start + (int)reader.BytesConsumed;
    }

    /// <summary>
    /// Replaces the range from start to end, or inserts when both are equal. The result is a new
    /// array, so the caller can still restore the file from the old one.
    /// </summary>
    static byte[] Splice(byte[] bytes, int start, int end, string with) =>
        [.. bytes.AsSpan(0, start), .. Encoding.UTF8.GetBytes(with), .. bytes.AsSpan(end)];

    /// <summary>
    /// Returns the damaged bytes with a description for the messages, or null if the file offers
    /// nothing to damage. It leaves the target file to the caller, but the prefab faults do write
    /// their generated prefabs to disk here.
    /// </summary>
    static (byte[] Bytes, string What)? Damage(Fault fault, byte[] bytes, string caseName, Random random, ContentFolder content)
    {
        var tokens = Tokens(bytes);
        var inside = tokens.Where(t => t.InObjects).ToList();
        List<Token> Of(params JsonTokenType[] kinds) => inside.Where(t => kinds.Contains(t.Kind)).ToList();
        switch (fault)
        {
            case Fault.Truncated:
            {
                // The cut always falls before the last byte that is not blank, so the closing
                // brace is lost. Cutting only a final line break would leave a valid file.
                int last = Array.FindLastIndex(bytes, b => b is not ((byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t'));
                int cut = random.Next(1, last);
                return (bytes[..cut], $"cut at byte {cut} of {bytes.Length}");
            }
            case Fault.WrongKind:
            {
                var values = Of(JsonTokenType.String, JsonTokenType.Number, JsonTokenType.True, JsonTokenType.False, JsonTokenType.StartArray, JsonTokenType.StartObject)
                    .Where(t => t.Depth > 0).ToList();
                var t = Pick(random, values);
                // A list or object token covers just its opening bracket, so its true end has to
                // be looked up; otherwise the swap would leave the contents behind.
                int end = t.Kind is JsonTokenType.StartArray or JsonTokenType.StartObject ? ValueEnd(bytes, t.Start) : t.End;
                string swap = t.Kind switch
                {
                    JsonTokenType.String => Pick(random, ["true", "[1, 2]", "{ \"x\": 1 }", "42"]),
                    JsonTokenType.Number => Pick(random, ["\"seven\"", "false", "[]"]),
                    JsonTokenType.True or JsonTokenType.False => Pick(random, ["0", "\"yes\"", "[true]"]),
                    _ => Pick(random, ["\"text\"", "5", "true"]),
                };
                return (Splice(bytes, t.Start, end, swap), $"'{t.Key}' ({t.Kind}) became {swap}");
            }
            case Fault.InvalidUtf8:
            {
                var strings = Of(JsonTokenType.String, JsonTokenType.PropertyName);
                var t = Pick(random, strings);
                // Picks a place between the quotes: for a three-letter string with Start 10 and
                // End 15, that is 11 to 13. An empty string gives its only inner position, thanks
                // to the Max.
                int at = t.Start + 1 + random.Next(Math.Max(1, t.End - t.Start - 2));
                byte[] bad = Pick(random, new[] { new byte[] { 0xFF }, [0xC3], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80] });
                return ([.. bytes.AsSpan(0, at), .. bad, .. bytes.AsSpan(at)], $"bytes {Convert.ToHexString(bad)} at {at} in '{t.Text}'");
            }
            case Fault.HugeNumber or Fault.NotFinite:
            {
                var numbers = Of(JsonTokenType.Number);
                // Some files hold no number at all; those cases are skipped and not counted as
                // tried.
                if (numbers.Count == 0)
                    return null;
                var t = Pick(random, numbers);
                // The first set exceeds a float (about 3.4e38) but fits a double; the second
                // exceeds even a double (about 1.8e308).
                string number = fault == Fault.HugeNumber ? Pick(random, ["1e39", "-3.5e38", "4e38", "1e300"]) : Pick(random, ["1e400", "-1e999", "9e99999"]);
                return (Splice(bytes, t.Start, t.End, number), $"'{t.Key}' became {number}");
            }
            case Fault.DuplicateKey:
            {
                var keys = Of(JsonTokenType.PropertyName);
                var t = Pick(random, keys);
                // The token after a key is the first of its value. The search compares whole
                // tokens, and since Start is part of them it finds this very key even where others
                // have the same name.
                int end = ValueEnd(bytes, tokens[tokens.IndexOf(t) + 1].Start);
                string property = Encoding.UTF8.GetString(bytes, t.Start, end - t.Start);
                // The copy goes in front of the original with the same value, so the text remains
                // well-formed JSON and only the repeated key can be reported.
                return (Splice(bytes, t.Start, t.Start, property + ", "), $"'{t.Text}' given twice");
            }
            case Fault.HugeString:
            {
                // Draws keys and the values of these four fields, not other strings: a field that
                // takes free text could accept a long one, and this fault may not be accepted.
                var keys = Of(JsonTokenType.PropertyName).Concat(Of(JsonTokenType.String).Where(s => s.Key is "type" or "prefab" or "component" or "operation")).ToList();
                var t = Pick(random, keys);
                // The upper bound of Next is exclusive, so the length is one, two or three million
                // characters.
                string huge = new((char)('a' + random.Next(26)), random.Next(1, 4) * 1_000_000);
                return (Splice(bytes, t.Start, t.End, $"\"{huge}\""), $"'{t.Text}' became {huge.Length} characters");
            }
            case Fault.DeepPrefabs or Fault.WidePrefabs:
            {
                string folder = Path.Combine(content.Root, "prefabs", "fuzz", caseName);
                string prefix = $"prefabs/fuzz/{caseName}";
                Directory.CreateDirectory(folder);
                string what;
                if (fault == Fault.DeepPrefabs)
                {
                    // At least one link deeper than the limit, at most 299. MaxPrefabDepth must
                    // stay below 300, or Next throws.
                    int depth = random.Next(SceneFileLimits.MaxPrefabDepth + 1, 300);
                    // Each prefab places the next one: p0 places p1, and so on up to the plain
                    // p{depth} written after the loop.
                    for (int i = 0; i < depth; i++)
                        File.WriteAllText(Path.Combine(folder, $"p{i}.json"), $"{{ \"name\": \"P{i}\", \"children\": [{{ \"name\": \"Next\", \"prefab\": \"{prefix}/p{i + 1}.json\" }}] }}");
                    File.WriteAllText(Path.Combine(folder, $"p{depth}.json"), "{ \"name\": \"Last\" }");
                    what = $"a chain of {depth} prefabs";
                }
                else
                {
                    // Few files, huge result: each level multiplies the objects by the width. The
                    // smallest draw, 5 levels of 8, already makes 32,768 leaves from six files;
                    // the largest, 9 levels of 15, makes over 38 billion.
                    int levels = random.Next(5, 10), width = random.Next(8, 16);
                    for (int i = 0; i < levels; i++)
                    {
                        string children = string.Join(", ", Enumerable.Range(0, width).Select(c => $"{{ \"name\": \"K{c}\", \"prefab\": \"{prefix}/p{i + 1}.json\" }}"));
                        File.WriteAllText(Path.Combine(folder, $"p{i}.json"), $"{{ \"name\": \"P{i}\", \"children\": [{children}] }}");
                    }
                    File.WriteAllText(Path.Combine(folder, $"p{levels}.json"), "{ \"name\": \"Leaf\", \"components\": [{ \"type\": \"BoxCollider\" }] }");
                    what = $"{levels} generations of {width} prefabs each";
                }
                // First throws if there is no top-level "objects" list, which is why the test
                // hands these faults scene files only.
                var objects = tokens.First(t => t.Kind == JsonTokenType.StartArray && t.Key == "objects" && t.Depth == 1);
                // The new object goes right behind the opening bracket, ahead of the scene's own
                // objects, and places p0, the head of the chain or tree.
                return (Splice(bytes, objects.End, objects.End, $"{{ \"name\": \"Fuzzed\", \"prefab\": \"{prefix}/p0.json\" }}, "), what);
            }
        }
        return null;
    }

    static void CopyFolder(string from, string to)
    {
        // All folders are made first because File.Copy does not create them. It doesn't overwrite
        // either, so the target must not already hold these files.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
