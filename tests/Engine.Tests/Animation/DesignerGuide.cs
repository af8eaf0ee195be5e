namespace Engine.Tests.Animation;

/// <summary>The examples of the level designers' guide to controllers, so that the guide stays true.</summary>
public static class DesignerGuide
{
    public static string DoorExample() => Example("## A door");

    public static string EnemyExample() => Example("## An enemy's attack");

    /// <summary>The first JSON block under a heading of docs/animation-controllers.md.</summary>
    static string Example(string heading)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string guide = Path.Combine(dir.FullName, "docs", "animation-controllers.md");
            if (!File.Exists(guide))
                continue;
            string text = File.ReadAllText(guide);
            int start = text.IndexOf("```json\n", text.IndexOf(heading, StringComparison.Ordinal), StringComparison.Ordinal) + "```json\n".Length;
            return text[start..text.IndexOf("```", start, StringComparison.Ordinal)];
        }
        throw new FileNotFoundException("docs/animation-controllers.md is not above the test folder");
    }
}
