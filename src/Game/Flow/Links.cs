using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// The game's way out to the web: the build's addresses (<see cref="LinkSettings"/>), the probe the
/// connectivity gate sends, and the opener the channel link uses. Tests replace the last two.
/// </summary>
public sealed class Links : WorldSystem
{
    public LinkSettings Settings { get; set; } = new();

    public IAddressOpener Opener { get; set; } = new DesktopAddressOpener();

    /// <summary>Sends the probe to an address; null result when connected, else the reason.</summary>
    public Func<string, TimeSpan, CancellationToken, Task<string?>> Probe { get; set; } = ConnectivityProbe.Run;

    /// <summary>
    /// Headless runs: the gate waits for the probe's answer (at most its time-out) inside the frame that
    /// sent it, so that a scripted run repeats frame for frame whatever the network's timing.
    /// </summary>
    public bool AnswerWithinFrame { get; set; }
}
