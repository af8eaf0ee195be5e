using System.Numerics;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// A scene file written in code the way a level designer writes one: instances of the real prefab files
/// with the few fields a fixture changes, beside plain objects. Rigs built this way follow the prefabs
/// as they change instead of copying them field by field.
/// </summary>
public sealed class FixtureScene(string name = "Fixture")
{
    readonly JsonArray objects = new();

    public string Name { get; } = name;

    /// <summary>A plain object at the root of the scene; fill in its components and children.</summary>
    public FixtureObject Object(string name, Vector3? position = null)
    {
        var obj = new FixtureObject(name, position);
        objects.Add(obj.Json);
        return obj;
    }

    /// <summary>An instance of a prefab file (a path under content/, like "prefabs/enemies/stalker.json").</summary>
    public FixtureObject Prefab(string prefab, string name, Vector3? position = null)
    {
        var obj = new FixtureObject(name, position);
        obj.Json["prefab"] = prefab;
        objects.Add(obj.Json);
        return obj;
    }

    public string ToJson() => new JsonObject { ["name"] = Name, ["objects"] = objects.DeepClone() }.ToJsonString();
}
