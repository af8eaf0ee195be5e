/*
 * Ties each recorded reference to the plans it names, then makes the scene from those plans.
 * ResolveReferences only stores the target plans on the reference and adds mistakes to errors; it
 * creates nothing. Build makes all objects and components through Instantiate and assigns fields
 * afterwards, so a reference may point to an object that comes later. Build checks nothing itself
 * and relies on the references being resolved already.
 */
using Engine.Runtime;

namespace Engine.Scenes.Files;

// The second pass over the plans: references are resolved against the objects they name (with their
// required component), then, only when nothing is wrong, the objects are built.
internal sealed partial class SceneFileReader
{
    void ResolveReferences()
    {
        foreach (var r in references)
        {
            ObjectPlan? target;
            try
            {
                target = Resolve(r.Path, r.Scope);
            }
            catch (AmbiguousPathException e)
            {
                errors.Add(r.Where.Error($"reference '{Quote.Clip(r.Path)}': {e.Message}"));
                // A bad reference is reported and skipped, so one run still checks the rest.
                continue;
            }
            if (target is null)
            {
                string scopeText = r.Scope.PrefabRoot != null ? "inside this prefab (paths start below its root; \".\" is the root)" : "in this scene (paths start with a root object's name)";
                errors.Add(r.Where.Error($"no object '{Quote.Clip(r.Path)}' {scopeText}"));
                continue;
            }
            r.Object = target;
            // Component stays null here, which makes PathReference.Make return the object itself.
            if (r.TargetType == typeof(SceneObject))
                continue;
            // The first component in list order that fits wins, and a derived type or an
            // implementation of an interface fits too.
            r.Component = target.Components.FirstOrDefault(c => r.TargetType.IsAssignableFrom(c.Type));
            if (r.Component is null)
                errors.Add(r.Where.Error($"object '{Quote.Clip(r.Path)}' has no {r.TargetType.Name}"));
        }
    }

    static ObjectPlan? Resolve(string path, Scope scope)
    {
        var parts = path.Split('/');
        if (scope.PrefabRoot is { } root)
        {
            if (path == ".")
                return root;
            return FindInPlan(root, path);
        }
        // In a scene the first part names a root and each later part a direct child: "Room/Door"
        // is the child Door of the root Room. An empty part, as in "Room//Door", gives null.
        ObjectPlan? current = null;
        foreach (var candidate in scope.SceneRoots!)
            if (candidate.Name == parts[0])
            {
                if (current != null)
                    throw new AmbiguousPathException(parts[0]);
                current = candidate;
            }
        for (int i = 1; i < parts.Length && current != null; i++)
            current = parts[i].Length == 0 ? null : current.Child(parts[i]);
        return current;
    }

    static void Build(GameWorld world, List<ObjectPlan> roots)
    {
        var components = new List<ComponentPlan>();
        foreach (var root in roots)
            Instantiate(world, root, null, components);
        // Runs only after all roots are instantiated, because a reference reads Built, which is
        // null until its object has been made.
        foreach (var plan in components)
            foreach (var field in plan.Fields)
                SceneValues.Assign(plan.Built!, field.Member, SceneValues.Materialize(field.Value));
    }

    /// <summary>
    /// Goes depth first, since a child needs its parent's finished SceneObject; components are
    /// collected parent before child, and Build assigns fields in that order.
    /// </summary>
    static void Instantiate(GameWorld world, ObjectPlan plan, SceneObject? parent, List<ComponentPlan> components)
    {
        var obj = new SceneObject(world, plan.Name, parent)
        {
            Tag = plan.Tag,
            Layer = plan.Layer,
        };
        obj.Transform.LocalPosition = plan.Position;
        obj.Transform.LocalRotation = plan.Rotation;
        obj.Transform.LocalScale = plan.Scale;
        obj.SetActive(plan.Active);
        plan.Built = obj;
        foreach (var c in plan.Components)
        {
            var component = c.Make();
            component.Enabled = c.Enabled;
            c.Built = component;
            obj.Attach(component);
            components.Add(c);
        }
        foreach (var child in plan.Children)
            Instantiate(world, child, obj, components);
    }
}
