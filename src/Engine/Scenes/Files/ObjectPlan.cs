/*
 * Holds one object's settings, components and children between reading and building, so that
 * overrides and references can be worked out before any scene object exists.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Scenes.Files;

/// <summary>An object read from a file and checked, waiting to be built.</summary>
internal sealed class ObjectPlan
{
    public required string Name;
    public required string File;
    /// <summary>
    /// Swapped for a while by ApplyOverrides, so that mistakes in an override name the object as
    /// the placing file sees it.
    /// </summary>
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
                // The scan goes on after a match: with children Door, Lamp, Door, asking for
                // "Lamp" returns it but asking for "Door" throws.
                if (found != null)
                    throw new AmbiguousPathException(name);
                found = c;
            }
        return found;
    }
}
