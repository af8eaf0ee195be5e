using Engine.Runtime;

namespace Hushfall.Game.Tests.Support;

/// <summary>A callback target that counts its calls, and can take an object away as a designer's callback would.</summary>
public sealed class CallCounter : Component
{
    public int Count;

    /// <summary>Destroyed on every call, when set.</summary>
    public SceneObject? takes;

    public void Hit()
    {
        Count++;
        takes?.Destroy();
    }
}
