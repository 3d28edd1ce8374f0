using System.Globalization;

namespace Zendrel.Player;

/// <summary>The machine's battery as the system reports it below /sys/class/power_supply.</summary>
public sealed class PowerSupply(string folder = PowerSupply.SystemFolder)
{
    public const string SystemFolder = "/sys/class/power_supply";

    /// <summary>The phone's battery states: unknown, charging, discharging, not charging, full.</summary>
    public const int Unknown = 1, Charging = 2, Discharging = 3, NotCharging = 4, Full = 5;

    /// <summary>The first battery's charge in percent; null where there is no battery.</summary>
    public int? Level => Battery() is { } battery && int.TryParse(Read(battery, "capacity"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)
        ? Math.Clamp(percent, 0, 100)
        : null;

    /// <summary>The first battery's state; <see cref="Unknown"/> where there is none.</summary>
    public int State => (Battery() is { } battery ? Read(battery, "status") : null) switch
    {
        "Charging" => Charging,
        "Discharging" => Discharging,
        "Not charging" => NotCharging,
        "Full" => Full,
        _ => Unknown,
    };

    /// <summary>The supplies are links to folders; the first, by name, whose type is "Battery".</summary>
    string? Battery() => Directory.Exists(folder)
        ? Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal).FirstOrDefault(supply => Read(supply, "type") == "Battery")
        : null;

    static string? Read(string supply, string name)
    {
        try
        {
            var path = Path.Combine(supply, name);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
