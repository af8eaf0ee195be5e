namespace Engine.Scenes.Files;

/// <summary>A value that can only be made once every object of the scene exists.</summary>
internal interface IDeferredValue
{
    object? Make();
}
