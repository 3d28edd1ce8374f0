/*
 * Decides which moves a table accepts; a new table relies on Bidding being zero.
 */
namespace Zendrel.Server.Landlord;

public enum LandlordPhase : byte
{
    Bidding,
    Playing,
    Finished,
}
