using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>One object of a <see cref="FixtureScene"/>: its keys, components, children and prefab overrides.</summary>
public sealed class FixtureObject
{
    internal FixtureObject(string name, Vector3? position)
    {
        Json["name"] = name;
        if (position is { } p)
            Json["position"] = Value(p);
    }

    internal JsonObject Json { get; } = new();

    public FixtureObject Tag(string tag) => Set("tag", tag);

    public FixtureObject Layer(int layer) => Set("layer", layer);

    public FixtureObject Active(bool active) => Set("active", active);

    /// <summary>Rotation as Euler angles in degrees, as scene files write it.</summary>
    public FixtureObject Rotation(Vector3 degrees) => Set("rotation", degrees);

    /// <summary>Adds a component: its type name and field values (a string naming an object is a reference).</summary>
    public FixtureObject Component(string type, params (string Field, object? Value)[] fields)
    {
        var component = new JsonObject { ["type"] = type };
        foreach (var (field, value) in fields)
            component[field] = Value(value);
        List("components").Add(component);
        return this;
    }

    /// <summary>Adds a child object.</summary>
    public FixtureObject Child(string name, Vector3? position = null)
    {
        var child = new FixtureObject(name, position);
        List("children").Add(child.Json);
        return child;
    }

    /// <summary>
    /// Changes a field of the first component of a type on an object inside this prefab instance ("." is
    /// the instance's root); references in the value are scene paths.
    /// </summary>
    public FixtureObject Override(string path, string component, string field, object? value)
    {
        var overrides = Json["overrides"] as JsonObject ?? (JsonObject)(Json["overrides"] = new JsonObject());
        var target = overrides[path] as JsonObject ?? (JsonObject)(overrides[path] = new JsonObject());
        var fields = target[component] as JsonObject ?? (JsonObject)(target[component] = new JsonObject());
        fields[field] = Value(value);
        return this;
    }

    /// <summary>Sets a key of an object inside this prefab instance (active, tag, layer, position...).</summary>
    public FixtureObject OverrideKey(string path, string key, object? value)
    {
        var overrides = Json["overrides"] as JsonObject ?? (JsonObject)(Json["overrides"] = new JsonObject());
        var target = overrides[path] as JsonObject ?? (JsonObject)(overrides[path] = new JsonObject());
        target[key] = Value(value);
        return this;
    }

    FixtureObject Set(string key, object? value)
    {
        Json[key] = Value(value);
        return this;
    }

    JsonArray List(string key) => Json[key] as JsonArray ?? (JsonArray)(Json[key] = new JsonArray());

    static JsonNode? Value(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => new JsonArray(v.X, v.Y, v.Z),
        Vector4 v => new JsonArray(v.X, v.Y, v.Z, v.W),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        Enum e => JsonValue.Create(e.ToString()),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(Value).ToArray()),
        IConvertible c when c.GetTypeCode() is >= TypeCode.SByte and <= TypeCode.Decimal =>
            JsonValue.Create(Convert.ToDouble(c, CultureInfo.InvariantCulture)),
        _ => throw new ArgumentException($"a scene file cannot hold a {value.GetType().Name}", nameof(value)),
    };
}
