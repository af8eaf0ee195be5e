namespace Engine.UI;

/// <summary>
/// The interface of one frame as a list of shapes, textures and texts in screen pixels, back to front.
/// Whatever else draws over the 3D view (touch controls, the frame-rate counter) adds to the same list.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> commands = new(256);

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public void Add(in UiDrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();
}
