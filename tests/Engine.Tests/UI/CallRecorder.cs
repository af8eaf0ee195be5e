using Engine.Runtime;

namespace Engine.Tests.UI;

/// <summary>Operations for callbacks to call, writing down what they were given.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = new();

    public void Clicked() => Calls.Add("clicked");

    public void Switched(bool on) => Calls.Add($"switched {on}");

    public void Moved(float value) => Calls.Add($"moved {value:0.###}");

    public void Chose(int index) => Calls.Add($"chose {index}");

    public void Level(int level) => Calls.Add($"level {level}");
}
