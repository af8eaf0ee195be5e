/*
 * Creates a new array or list on each Make and fills it in the order of items, materializing each
 * one only then, when the objects it may refer to exist.
 */
namespace Engine.Scenes.Files;

/// <summary>A list or array holding deferred values.</summary>
internal sealed class DeferredList(Type listType, Type elementType, List<object?> items) : IDeferredValue
{
    public IReadOnlyList<object?> Items => items;

    public object? Make()
    {
        if (listType.IsArray)
        {
            // An array cannot grow, so it is sized from items first and filled by index.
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
