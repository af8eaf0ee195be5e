using Hushfall.Engine.Mathematics;
using Hushfall.Engine.Scenes;
using Hushfall.Engine.UI;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// When no scene could be loaded, the window says why instead of showing black: the mistakes of the
/// scene file, as validate prints them, over a dark screen.
/// </summary>
internal sealed class SceneErrorPanel
{
    const int MaxLines = 14;
    static readonly Color4 Back = new(0.02f, 0.02f, 0.03f, 1f);
    static readonly Color4 Title = new(0.92f, 0.9f, 0.86f);
    static readonly Color4 Line = new(0.85f, 0.6f, 0.55f);

    IReadOnlyList<SceneError>? shown;
    string[] lines = Array.Empty<string>();

    public void AddTo(UiDrawList list, IReadOnlyList<SceneError> errors, float width, float height)
    {
        if (!ReferenceEquals(errors, shown))
        {
            shown = errors;
            lines = errors.Take(MaxLines).Select(e => e.ToString()).ToArray();
            if (errors.Count > MaxLines)
                lines = lines.Append($"... and {errors.Count - MaxLines} more (run 'hushfall validate')").ToArray();
        }
        float s = height / 720f;
        list.Add(new UiDrawCommand(UiDrawKind.Rectangle, new PixelRect(0, 0, width, height), Back));
        list.Add(new UiDrawCommand(UiDrawKind.Text, new PixelRect(40 * s, 40 * s, width - 80 * s, 40 * s), Title,
            Content: "This scene could not be loaded:", FontSize: 28 * s, Alignment: TextAlignment.Left));
        for (int i = 0; i < lines.Length; i++)
            list.Add(new UiDrawCommand(UiDrawKind.Text, new PixelRect(40 * s, (100 + i * 30) * s, width - 80 * s, 28 * s), Line,
                Content: lines[i], FontSize: 18 * s, Alignment: TextAlignment.Left));
    }
}
