using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Engine.Tests;

/// <summary>
/// The platform stands on its own: neither it nor its tests reference the game's project, and its sources
/// name nothing of the game's (its name, its types, its scenes, its input names). The game gives all of
/// that to the platform through its definition. Each check lists every place it finds.
/// </summary>
public sealed partial class PlatformBoundaryTests
{
    // Files that still carry the game's content while it moves into the game; each entry goes once its
    // move is in. Empty now: the sound and texture recipes and the controls live in the game.
    static readonly string[] Moving = [];

    // The benchmarks reach the platform's internals, and their assembly carries the repository's name.
    static readonly string[] KnownLines = ["<InternalsVisibleTo Include=\"Hushfall.Bench\" />"];

    // Ordinary words the platform uses in its own sense that the game also happens to name a type.
    static readonly string[] SharedWords = ["Object", "Controller", "Caption", "Interactable", "Interstitial"];

    static readonly string Root = FindRoot();
    static string EngineFolder => Path.Combine(Root, "src", "Engine");
    static string GameFolder => Path.Combine(Root, "src", "Game");

    [Fact]
    public void NeitherThePlatformNorItsTestsReferenceTheGame()
    {
        var game = Path.GetFullPath(Path.Combine(GameFolder, "Hushfall.Game.csproj"));
        var found = new List<string>();
        foreach (var start in new[] { Path.Combine(EngineFolder, "Engine.csproj"), Path.Combine(Root, "tests", "Engine.Tests", "Engine.Tests.csproj") })
            foreach (var (project, via) in References(Path.GetFullPath(start)))
                if (project == game || project.StartsWith(GameFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    found.Add($"{Relative(via)} references {Relative(project)}");
        // And what was built: neither assembly was compiled against the game's.
        foreach (var assembly in new[] { typeof(global::Engine.Runtime.GameWorld).Assembly, typeof(PlatformBoundaryTests).Assembly })
            foreach (var name in assembly.GetReferencedAssemblies())
                if (name.Name == "Hushfall.Game")
                    found.Add($"{assembly.GetName().Name} was built against {name.Name}");

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void ThePlatformsSourcesNameNothingOfTheGame()
    {
        var found = Findings();

        Assert.True(found.Count == 0, $"{found.Count} places in src/Engine name the game's:\n{string.Join("\n", found)}");
    }

    [Fact]
    public void EveryFileStillMovingStillNamesTheGame()
    {
        // The list of files on their way to the game only shrinks: an entry whose move is in must go.
        var words = Vocabulary();
        var done = Moving.Where(file =>
        {
            string path = Path.Combine(Root, file);
            return !File.Exists(path) || !Find(words, file, File.ReadAllLines(path)).Any();
        }).ToList();

        Assert.True(done.Count == 0, "Take these off the list of files still moving: " + string.Join(", ", done));
    }

    [Fact]
    public void TheCheckFindsAGameNameInAPlatformSource()
    {
        // The check is only as good as its words: a line of each kind a slip would add must be found.
        var words = Vocabulary();
        string[] slips =
        [
            "    const string Folder = \"Hushfall\";",
            "    public const string Use = \"Fire1\";",
            "    world.Scenes.Load(\"MainMenu\");",
            "    /// <summary>Like the StaminaPlayer's meter.</summary>",
            "public static class DoorNames",
        ];

        foreach (var slip in slips)
            Assert.NotEmpty(Find(words, "slip.cs", [slip]));
        Assert.Empty(Find(words, "fine.cs", ["    var menu = new SceneObject(world, \"Menu\"); // an Object of the platform's"]));
    }

    static List<string> Findings()
    {
        var words = Vocabulary();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(EngineFolder, "*", SearchOption.AllDirectories))
        {
            string relative = Relative(file);
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
                continue;
            if (Moving.Contains(relative))
                continue;
            if (words.Name.IsMatch(relative))
                found.Add($"{relative}: its path names the game");
            if (file.EndsWith(".cs", StringComparison.Ordinal) || file.EndsWith(".csproj", StringComparison.Ordinal))
                found.AddRange(Find(words, relative, File.ReadAllLines(file)));
        }
        return found;
    }

    sealed record Words(Regex Name, HashSet<string> Literals, HashSet<string> Types);

    /// <summary>What the game names: read from the game's own sources and content, so a new name is checked as soon as the game has it.</summary>
    static Words Vocabulary()
    {
        string definition = File.ReadAllText(Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories)
            .First(f => File.ReadAllText(f).Contains(": IGameDefinition", StringComparison.Ordinal)));
        string name = GameName().Match(definition).Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(name), "the game's definition gives no name");

        var literals = new HashSet<string>(StringComparer.Ordinal);
        using (var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content", "build.json"))))
        {
            foreach (var scene in build.RootElement.GetProperty("scenes").EnumerateArray())
            {
                literals.Add(scene.GetProperty("name").GetString()!);
                literals.Add(scene.GetProperty("file").GetString()!);
            }
        }
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            foreach (Match m in TopLevelType().Matches(text))
                types.Add(m.Groups[1].Value);
            // The game's tables of names (its inputs, its sounds, its textures): each a static class named so.
            if (NamesTable().IsMatch(text))
                foreach (Match m in StringConstant().Matches(text))
                    literals.Add(m.Groups[1].Value);
        }
        types.ExceptWith(SharedWords);
        return new Words(new Regex(Regex.Escape(name), RegexOptions.IgnoreCase), literals, types);
    }

    static IEnumerable<string> Find(Words words, string file, string[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (KnownLines.Contains(line.Trim()))
                continue;
            string at = $"{file}:{i + 1}";
            if (NamesTable().Match(line) is { Success: true } table)
                yield return $"{at}: '{table.Groups[1].Value}' (a table of names: the names are the game's, and it keeps them)";
            if (words.Name.Match(line) is { Success: true } name)
                yield return $"{at}: '{name.Value}' (the game's name)";
            foreach (Match literal in StringLiteral().Matches(line))
                if (words.Literals.Contains(literal.Groups[1].Value))
                    yield return $"{at}: \"{literal.Groups[1].Value}\" (a scene or input the game names)";
            foreach (Match word in Identifier().Matches(line))
                if (words.Types.Contains(word.Value))
                    yield return $"{at}: '{word.Value}' (a type of the game's)";
        }
    }

    /// <summary>Every project a project reaches through its project references, with the project that names it.</summary>
    static IEnumerable<(string Project, string Via)> References(string project, HashSet<string>? seen = null)
    {
        seen ??= new HashSet<string>(StringComparer.Ordinal);
        if (!seen.Add(project))
            yield break;
        foreach (var reference in XDocument.Load(project).Descendants("ProjectReference"))
        {
            string target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, reference.Attribute("Include")!.Value.Replace('\\', '/')));
            yield return (target, project);
            if (File.Exists(target))
                foreach (var further in References(target, seen))
                    yield return further;
        }
    }

    static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Hushfall.slnx")))
                return folder.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no solution file above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("""\bName\s*=>\s*"([^"]+)"\s*;""")]
    private static partial Regex GameName();

    [GeneratedRegex("""^(?:public |internal )?(?:sealed |static |abstract |readonly )*(?:partial )?(?:class|struct|enum|interface|record)\s+([A-Z]\w*)""", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex("""^(?:public |internal )?static (?:partial )?class (\w+Names)\b""", RegexOptions.Multiline)]
    private static partial Regex NamesTable();

    [GeneratedRegex("""const string \w+ = "([^"]+)";""")]
    private static partial Regex StringConstant();

    [GeneratedRegex(""""([^"\\]*)"""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex("""\b[A-Za-z_]\w*\b""")]
    private static partial Regex Identifier();
}
