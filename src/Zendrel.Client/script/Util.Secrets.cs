using System.Security.Cryptography;
using Zendrel.Engine;

namespace Zendrel;

public static partial class Util
{
    const int DeviceSecretBytes = 32;

    /// <summary>
    /// A secret of this install, kept sealed in the secure store under name: 32 random bytes drawn on first use, as 64
    /// lower-case hexadecimal digits. It proves the device to the platform (a guest's sign-in); never log or show it.
    /// </summary>
    public static string DeviceSecret(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var store = EngineHost.Current?.SecureStore ?? throw new InvalidOperationException("no engine host is running");
        var key = "device." + name;
        if (store.Get(key) is { Length: DeviceSecretBytes * 2 } kept) return kept;
        var drawn = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(DeviceSecretBytes));
        store.Set(key, drawn);
        return drawn;
    }
}
