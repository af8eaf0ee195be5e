using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>Opens the makers' video-channel page from the build's settings in the desktop's browser.</summary>
public sealed class Link : Component
{
    public void OpenURL()
    {
        var links = World.System<Links>();
        string address = links?.Settings.ChannelAddress ?? "";
        if (!LinkSettings.IsWebAddress(address))
            Log.Warning($"Refused to open '{address}': only plain http:// or https:// addresses are opened");
        else if (links!.Opener.Open(address) is { } failure)
            Log.Warning($"Could not open {address}: {failure}");
        // Deliberate: the line follows every call, also one whose address was refused or failed to open
        Log.Info("Yutub");
    }
}
