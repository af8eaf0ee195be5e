/*
 * Stops a path lookup when two siblings share the sought name, rather than picking one.
 */
namespace Engine.Scenes.Files;

internal sealed class AmbiguousPathException(string name) : Exception($"two objects named '{name}' make the path ambiguous");
