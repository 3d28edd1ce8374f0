using System.Net;

namespace Zendrel.Server.Limits;

/// <summary>Open connections per remote address, each address up to a limit.</summary>
sealed class AddressCounts(int limitPerAddress)
{
    readonly Dictionary<IPAddress, int> _open = [];

    public int Limit => limitPerAddress;

    /// <summary>Counts one more connection from address; false (and nothing counted) when it has its limit already.</summary>
    public bool TryTake(IPAddress address)
    {
        lock (_open)
        {
            _open.TryGetValue(address, out var open);
            if (open >= limitPerAddress) return false;
            _open[address] = open + 1;
            return true;
        }
    }

    public void Return(IPAddress address)
    {
        lock (_open)
        {
            if (!_open.TryGetValue(address, out var open)) return;
            if (open <= 1) _open.Remove(address);
            else _open[address] = open - 1;
        }
    }
}
