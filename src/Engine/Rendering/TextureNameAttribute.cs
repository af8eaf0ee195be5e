namespace Engine.Rendering;

/// <summary>Marks a text field (or a list of texts) that names textures, so scene files are checked against the textures the game has.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TextureNameAttribute : Attribute;
