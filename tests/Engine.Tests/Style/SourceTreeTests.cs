/*
 * Parses the C# files under the source roots with Roslyn and reports those that break one of two
 * layout rules. Sources finds the repository and yields each path with its syntax tree; TypeFault
 * and UsingsFault return a description of the fault, or an empty string when the file keeps the
 * rule. The two facts gather these texts into one message, so a single run lists all offenders.
 * The two theories run the same functions on short snippets, which checks the rules themselves
 * without reading the disk.
 */
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Engine.Tests.Style;

/// <summary>
/// House rules the compiler does not report: one top-level type a file, named as the file, and the
/// usings in order (System first, then the rest alphabetically). The build enforces the others.
/// </summary>
public sealed class SourceTreeTests
{
    /// <summary>
    /// Each of these folders must exist in the repository, because enumerating a missing one
    /// throws.
    /// </summary>
    static readonly string[] Roots = ["src", "tests", "bench"];

    /// <summary>
    /// Files still holding several types because work in progress elsewhere is rewriting them; each is
    /// split when that work lands. A listed file that has been split or removed meanwhile passes too
    /// (so a branch that splits one is not held up), and is then taken off the list.
    /// </summary>
    static readonly HashSet<string> AwaitingSplit = [];

    [Fact]
    public void EveryFileHoldsOneTopLevelTypeNamedAsTheFile()
    {
        var faults = new StringBuilder();
        foreach (var (path, root) in Sources())
        {
            // AwaitingSplit is matched against this form, so its entries must be relative to the
            // repository, with forward slashes and the same letter case.
            string file = Relative(path);
            string fault = TypeFault(Path.GetFileName(path), root);
            if (fault.Length > 0 && !AwaitingSplit.Contains(file))
                faults.AppendLine($"{file}: {fault}");
        }
        Assert.True(faults.Length == 0, "Split these files, one type each (nested types may stay):\n" + faults);
    }

    [Fact]
    public void UsingsPutSystemFirstThenTheRestInOrder()
    {
        var faults = new StringBuilder();
        foreach (var (path, root) in Sources())
        {
            string fault = UsingsFault(root);
            if (fault.Length > 0)
                faults.AppendLine($"{Relative(path)}: {fault}");
        }
        Assert.True(faults.Length == 0, "Order the usings (dotnet format fixes it):\n" + faults);
    }

    [Theory]
    [InlineData("Door.cs", "class Door { class Hinge { } }", "")]
    [InlineData("Scene.Loading.cs", "partial class Scene { }", "")]
    [InlineData("Pool.cs", "class Pool<T> { }", "")]
    [InlineData("Door.cs", "class Door { } enum DoorState { Open }", "2 top-level types: Door, DoorState")]
    [InlineData("Door.cs", "record struct Hinge(float Angle);", "holds Hinge, not Door")]
    [InlineData("Hit.cs", "readonly record struct Hit(float D); delegate void HitHandler(in Hit hit);", "2 top-level types: Hit, HitHandler")]
    [InlineData("Door.cs", "namespace A { class Door { } } namespace B { class Door { } }", "2 top-level types: Door, Door")]
    public void TheTypeRuleSeesTopLevelTypesOnly(string file, string source, string expected) =>
        Assert.Equal(expected, TypeFault(file, Parse(source)));

    /// <summary>
    /// In the last two rows only one plain using is left after filtering, so there is no pair to
    /// compare.
    /// </summary>
    [Theory]
    [InlineData("using System; using System.Numerics; using Engine.Runtime; using Hushfall.Game;", "")]
    [InlineData("using Engine.Runtime; using System.Numerics;", "'System.Numerics' comes before 'Engine.Runtime'")]
    [InlineData("using System.Text; using System.IO;", "'System.IO' comes before 'System.Text'")]
    [InlineData("using Hushfall.Game; using Engine.Runtime;", "'Engine.Runtime' comes before 'Hushfall.Game'")]
    [InlineData("using static System.Math; using System;", "")]
    [InlineData("global using Xunit; using System;", "")]
    public void TheUsingsRuleWantsSystemFirstThenAlphabetical(string source, string expected) =>
        Assert.Equal(expected, UsingsFault(Parse(source)));

    /// <summary>
    /// Parsing does not throw on a syntax error but returns a tree with the error recorded, so a
    /// mistyped snippet shows up only as an unexpected result.
    /// </summary>
    static CompilationUnitSyntax Parse(string source) =>
        CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview)).GetCompilationUnitRoot();

    /// <summary>
    /// A file without types passes, such as one holding only global usings or assembly attributes.
    /// The expected name ends at the first dot, so Scene.Loading.cs must hold Scene. Type
    /// parameters are not part of the identifier, so Pool&lt;T&gt; fits Pool.cs.
    /// </summary>
    static string TypeFault(string fileName, CompilationUnitSyntax root)
    {
        var names = TopLevel(root.Members).Select(Name).ToList();
        if (names.Count == 0)
            return "";
        if (names.Count > 1)
            return $"{names.Count} top-level types: {string.Join(", ", names)}";
        string expected = fileName.Split('.')[0];
        return names[0] == expected ? "" : $"holds {names[0]}, not {expected}";
    }

    /// <summary>
    /// Goes into namespaces, both block and file-scoped, but not into types, which is why nested
    /// types are not counted. Other members, such as top-level statements, are dropped.
    /// </summary>
    static IEnumerable<MemberDeclarationSyntax> TopLevel(SyntaxList<MemberDeclarationSyntax> members)
    {
        foreach (var member in members)
        {
            if (member is BaseNamespaceDeclarationSyntax ns)
            {
                foreach (var inner in TopLevel(ns.Members))
                    yield return inner;
            }
            else if (member is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax)
                yield return member;
        }
    }

    /// <summary>
    /// Delegates need their own case because Roslyn does not derive them from
    /// BaseTypeDeclarationSyntax, which covers classes, structs, interfaces, records and enums.
    /// TopLevel passes on only these two kinds, so "?" does not appear in a report.
    /// </summary>
    static string Name(MemberDeclarationSyntax member) => member switch
    {
        BaseTypeDeclarationSyntax type => type.Identifier.Text,
        DelegateDeclarationSyntax d => d.Identifier.Text,
        _ => "?",
    };

    /// <summary>The first plain using out of order (static and alias usings follow them and are not ordered).</summary>
    static string UsingsFault(CompilationUnitSyntax root)
    {
        // These are the usings at the top of the file; any inside a namespace block are not looked
        // at.
        var plain = root.Usings
            .Where(u => u.GlobalKeyword.IsKind(SyntaxKind.None) && u.StaticKeyword.IsKind(SyntaxKind.None) && u.Alias is null)
            .Select(u => u.NamespaceOrType.ToString())
            .ToList();
        // Comparing neighbours is enough, since a list with no neighbours out of order is sorted.
        // Equal names compare as 0 and pass.
        for (int i = 1; i < plain.Count; i++)
        {
            if (Compare(plain[i - 1], plain[i]) > 0)
                return $"'{plain[i]}' comes before '{plain[i - 1]}'";
        }
        return "";
    }

    static int Compare(string a, string b)
    {
        // False sorts before true, so the operands are swapped to put System first. For a =
        // Engine.Runtime and b = System.Numerics, true.CompareTo(false) is 1, which reports the
        // pair as out of order.
        int bySystem = IsSystem(b).CompareTo(IsSystem(a));
        return bySystem != 0 ? bySystem : string.Compare(a, b, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The dot keeps a name such as Systems.Core from counting as System.
    /// </summary>
    static bool IsSystem(string name) => name == "System" || name.StartsWith("System.", StringComparison.Ordinal);

    static IEnumerable<(string Path, CompilationUnitSyntax Root)> Sources()
    {
        string repository = Repository();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        foreach (string top in Roots)
        {
            foreach (string path in Directory.EnumerateFiles(Path.Combine(repository, top), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(repository, path).Replace('\\', '/');
                // Build output also holds .cs files, which are not subject to the rules. The
                // slashes on both sides match whole folder names, so a folder called objects is
                // still read.
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                yield return (path, CSharpSyntaxTree.ParseText(File.ReadAllText(path), options, path).GetCompilationUnitRoot());
            }
        }
    }

    static string Relative(string path) => Path.GetRelativePath(Repository(), path).Replace('\\', '/');

    /// <summary>
    /// The tests run from a build output folder, so this climbs from there to the nearest folder
    /// that holds Hushfall.slnx. Past the drive's root Parent is null, which ends the loop and
    /// leads to the exception.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hushfall.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Hushfall.slnx above " + AppContext.BaseDirectory);
    }
}
