using System.Collections;
using System.Globalization;

namespace Zendrel;

public static partial class Util
{
    /// <summary>o as a 32-bit integer; a fractional value rounds to the nearest, halves to even.</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>o as a 64-bit integer; a fractional value rounds to the nearest, halves to even.</summary>
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>o as a float rounded to 2 decimals, halves to even.</summary>
    public static float Float(object o) =>
        (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>An integer with min &lt;= r &lt; max.</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A float with min &lt;= r &lt;= max.</summary>
    public static float Random(float min, float max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), "min is greater than max");
        return Math.Min(max, min + (max - min) * System.Random.Shared.NextSingle());
    }

    public static Hashtable getHashtable() => new();

    public static bool IsNaN(float value) => float.IsNaN(value);
}
