namespace Zendrel.Player;

/// <summary>Opens addresses outside the player: phone numbers ("tel:"), other apps by their scheme, web pages.</summary>
public interface IAddressOpener
{
    /// <summary>Whether something on this system opens addresses of the scheme.</summary>
    bool CanOpen(string scheme);

    /// <summary>Hands the address to whatever opens it; false when it was refused or nothing could be started.</summary>
    bool Open(string address);
}
