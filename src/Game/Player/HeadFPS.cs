using System.Numerics;
using Engine.Runtime;

namespace Hushfall.Game.Player;

/// <summary>Carries the head's settings for the rig; nothing reads them yet.</summary>
public sealed class HeadFPS : Component
{
    public UserSettings userSettings = new();

    /// <summary>The head's settings.</summary>
    public sealed class UserSettings
    {
        public Vector3 spineRotation;
    }
}
