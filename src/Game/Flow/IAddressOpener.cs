namespace Hushfall.Game.Flow;

/// <summary>Hands a web address to something outside the game (the desktop's browser).</summary>
public interface IAddressOpener
{
    /// <summary>Opens an address already checked to be a plain http(s) one; returns why it failed, or null.</summary>
    string? Open(string address);
}
