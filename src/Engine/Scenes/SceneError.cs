namespace Engine.Scenes;

/// <summary>One mistake in a scene or prefab file: where it is and what is wrong.</summary>
/// <param name="File">The file, relative to the content folder.</param>
/// <param name="ObjectPath">The object's path in that file ("" for the file itself).</param>
/// <param name="Field">The field or key ("" when the mistake is the object's or the file's).</param>
public readonly record struct SceneError(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        string where = File;
        if (ObjectPath.Length > 0)
            where += $": object '{ObjectPath}'";
        if (Field.Length > 0)
            where += $", field '{Field}'";
        return $"{where}: {Message}";
    }
}
