using System.Collections.Concurrent;
using System.Reflection;
using Engine.Runtime;

namespace Engine.Scenes.Files;

// Every component placed in the scene, prefab instances included, must have its required references set:
// the mistake names the scene, the object's path in it and the field, and the prefab it came from.
internal sealed partial class SceneFileReader
{
    static readonly ConcurrentDictionary<Type, MemberInfo[]> RequiredByType = new();

    /// <summary>The members of a component type that files may set and that are marked required.</summary>
    internal static MemberInfo[] RequiredMembers(Type type) => RequiredByType.GetOrAdd(type, static t =>
        [.. SceneValues.SettableMembers(t).Values.Where(m => m.IsDefined(typeof(RequiredAttribute), inherit: true)).OrderBy(m => m.Name, StringComparer.Ordinal)]);

    void CheckRequired(List<ObjectPlan> roots, string sceneFile)
    {
        foreach (var root in roots)
            CheckRequired(root, sceneFile, root.Name);
    }

    void CheckRequired(ObjectPlan plan, string sceneFile, string path)
    {
        foreach (var component in plan.Components)
        {
            foreach (var member in RequiredMembers(component.Type))
            {
                if (IsSet(component, member))
                    continue;
                string from = plan.File == sceneFile ? "" : $" (the object comes from {plan.File})";
                errors.Add(new SceneError(sceneFile, path, $"{component.TypeName}.{member.Name}",
                    $"{component.TypeName} cannot work without '{member.Name}', and it is empty: set it to {Expected(SceneValues.MemberType(member))}{from}"));
            }
        }
        foreach (var child in plan.Children)
            CheckRequired(child, sceneFile, $"{path}/{child.Name}");
    }

    static bool IsSet(ComponentPlan component, MemberInfo member)
    {
        foreach (var field in component.Fields)
            if (field.Member == member)
                return field.Value != null;
        return false;
    }

    static string Expected(Type type) =>
        type == typeof(SceneObject) ? "the path of an object"
        : typeof(Component).IsAssignableFrom(type) ? $"the path of an object with a {type.Name}"
        : $"the name of a {type.Name}";
}
