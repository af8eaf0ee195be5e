namespace Engine.Scenes;

/// <summary>Values of files quoted in messages: long ones are cut, so a message stays a line.</summary>
internal static class Quote
{
    /// <summary>The most characters of a value a message repeats.</summary>
    public const int MaxLength = 80;

    public static string Clip(string value) =>
        value.Length <= MaxLength ? value : $"{value[..(MaxLength - 1)]}… ({value.Length} characters)";
}
