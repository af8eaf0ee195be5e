using System.Numerics;
using System.Reflection;
using Engine.Runtime;

namespace Engine.Scenes.Files;

/// <summary>An object read from a file and checked, waiting to be built.</summary>
internal sealed class ObjectPlan
{
    public required string Name;
    public required string File;
    public required string PathInFile;
    public string Tag = SceneObject.NoTag;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
    public SceneObject? Built;

    public ObjectPlan? Child(string name)
    {
        ObjectPlan? found = null;
        foreach (var c in Children)
            if (c.Name == name)
            {
                if (found != null)
                    throw new AmbiguousPathException(name);
                found = c;
            }
        return found;
    }
}

/// <summary>A component read from a file: its type and the field values the file sets.</summary>
internal sealed class ComponentPlan
{
    public required Type Type;
    public required Func<Component> Make;
    public required string TypeName;
    public bool Enabled = true;
    public readonly List<FieldPlan> Fields = new();
    public Component? Built;

    public void Set(MemberInfo member, object? value)
    {
        Fields.RemoveAll(f => f.Member == member);
        Fields.Add(new FieldPlan(member, value));
    }
}

/// <summary>A field and the value it gets; references are resolved only when the scene is built.</summary>
internal readonly record struct FieldPlan(MemberInfo Member, object? Value);

/// <summary>A value that can only be made once every object of the scene exists.</summary>
internal interface IDeferredValue
{
    object? Make();
}

/// <summary>A reference to an object or a component on it, by path within a file's scope.</summary>
internal sealed class PathReference : IDeferredValue
{
    public required string Path;
    public required Scope Scope;
    public required Type TargetType;
    public required ReadContext Where;
    public ObjectPlan? Object;
    public ComponentPlan? Component;

    public object? Make() => Component != null ? Component.Built : Object?.Built;
}

/// <summary>A list or array holding deferred values.</summary>
internal sealed class DeferredList(Type listType, Type elementType, List<object?> items) : IDeferredValue
{
    public IReadOnlyList<object?> Items => items;

    public object? Make()
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
                array.SetValue(SceneValues.Materialize(items[i]), i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
            list.Add(SceneValues.Materialize(item));
        return list;
    }
}

/// <summary>A designer callback list (a plain one, or a value event when its type is given), bound to the built components.</summary>
internal sealed class DeferredEvent(List<(PathReference Target, string Operation, MethodInfo Method, object? Argument, bool HasArgument)> calls, Type? valueEventType = null) : IDeferredValue
{
    public object? Make()
    {
        if (valueEventType != null)
        {
            var binder = (IValueEventBinder)Activator.CreateInstance(valueEventType)!;
            foreach (var (target, operation, method, argument, hasArgument) in calls)
                binder.Bind((Component)target.Make()!, operation, method, SceneValues.Materialize(argument), hasArgument);
            return binder;
        }
        var e = new SceneEvent();
        foreach (var (target, operation, method, argument, hasArgument) in calls)
        {
            var component = (Component)target.Make()!;
            var call = hasArgument
                ? Operations.WithArgument(component.GetType(), method, SceneValues.Materialize(argument))
                : Operations.Parameterless(component.GetType(), operation)!;
            e.Add(component, operation, call);
        }
        return e;
    }
}

/// <summary>A plain settings record whose fields may hold deferred values.</summary>
internal sealed class DeferredRecord(Func<object> make, List<FieldPlan> fields) : IDeferredValue
{
    public object? Make()
    {
        object record = make();
        foreach (var f in fields)
            SceneValues.Assign(record, f.Member, SceneValues.Materialize(f.Value));
        return record;
    }
}

/// <summary>Where paths resolve: the roots of a scene file, or the root of a prefab instance.</summary>
internal sealed class Scope
{
    public List<ObjectPlan>? SceneRoots;
    public ObjectPlan? PrefabRoot;
}

internal sealed class AmbiguousPathException(string name) : Exception($"two objects named '{name}' make the path ambiguous");

/// <summary>Where a value is being read: the file, the object and the field, for messages.</summary>
internal readonly record struct ReadContext(string File, string ObjectPath, string Field)
{
    public ReadContext WithField(string field) => this with { Field = field };

    public SceneError Error(string message) => new(File, ObjectPath, Field, message);
}
