using System.ComponentModel;
using System.Diagnostics;

namespace Hushfall.Game.Flow;

/// <summary>
/// The desktop's own opener (xdg-open on Linux, open on macOS, explorer on Windows), started with the
/// address as its one argument and no shell in between, so nothing in the address is ever run.
/// </summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    public string? Open(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is null ? $"{program} did not start" : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return $"{program} could not be started ({e.Message})";
        }
    }
}
