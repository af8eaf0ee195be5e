using Engine.Runtime;

namespace Engine.Scenes;

/// <summary>
/// The one explicit table of component types that scene files may name. Nothing else is ever looked up
/// from a string: a name not registered here is a mistake in the file.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, (Type Type, Func<Component> Make)> types = new(StringComparer.Ordinal);

    /// <summary>Registers a component type under its class name.</summary>
    public ComponentRegistry Add<T>() where T : Component, new() => Add<T>(typeof(T).Name);

    public ComponentRegistry Add<T>(string name) where T : Component, new()
    {
        if (types.TryGetValue(name, out var existing) && existing.Type != typeof(T))
            throw new InvalidOperationException($"Component name '{name}' is taken by {existing.Type.FullName}.");
        types[name] = (typeof(T), static () => new T());
        return this;
    }

    public bool TryGet(string name, out Type type, out Func<Component> make)
    {
        if (types.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            make = entry.Make;
            return true;
        }
        type = null!;
        make = null!;
        return false;
    }

    /// <summary>The registered name of a type, or null when it is not registered.</summary>
    public string? NameOf(Type type)
    {
        foreach (var (name, entry) in types)
            if (entry.Type == type)
                return name;
        return null;
    }

    public IEnumerable<string> Names => types.Keys.Order(StringComparer.Ordinal);
}
