namespace Engine.Assets;

/// <summary>
/// The recipes of one kind of asset a game hands to the platform, by name: the platform makes an asset
/// from its recipe when it is needed, unless a file in the content replaces it.
/// </summary>
/// <typeparam name="TRecipe">How one asset of this kind is made.</typeparam>
public sealed class RecipeBook<TRecipe>
    where TRecipe : class
{
    private readonly Dictionary<string, TRecipe> recipes = new(StringComparer.Ordinal);
    private string[]? names;

    /// <summary>How many recipes the book holds.</summary>
    public int Count => recipes.Count;

    /// <summary>The names of the recipes in ordinal order.</summary>
    public IReadOnlyList<string> Names => names ??= [.. recipes.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Adds a recipe; a name is a plain word of letters, digits, '_' and '-' (it names a content file
    /// that replaces the asset), and each name is given once.
    /// </summary>
    public void Add(string name, TRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (!IsPlainName(name))
            throw new ArgumentException($"\"{name}\" is not an asset name: names are plain words of letters, digits, '_' and '-'.", nameof(name));
        if (!recipes.TryAdd(name, recipe))
            throw new ArgumentException($"A recipe named \"{name}\" was added twice.", nameof(name));
        names = null;
    }

    /// <summary>The recipe of that name, if the book has one.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TRecipe? recipe) =>
        recipes.TryGetValue(name, out recipe);

    /// <summary>True for a name made only of letters, digits, '_' and '-'.</summary>
    private static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100)
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                return false;
        }
        return true;
    }
}
