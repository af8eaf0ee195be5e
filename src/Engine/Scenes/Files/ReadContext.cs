namespace Engine.Scenes.Files;

/// <summary>Where a value is being read: the file, the object and the field, for messages.</summary>
internal readonly record struct ReadContext(string File, string ObjectPath, string Field)
{
    public ReadContext WithField(string field) => this with { Field = field };

    public SceneError Error(string message) => new(File, ObjectPath, Field, message);
}
