using System.Globalization;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Booleans, vectors and arrays in the stored preferences. A boolean is kept as the int 1 or 0; an array as one
/// text: its elements joined by line breaks (numbers in invariant form), booleans as a row of "1" and "0".
/// A missing key reads as false, the zero vector or an empty array.
/// </summary>
[LuaBind]
public static class PlayerPrefsX
{
    const char Separator = '\n';

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key) => Prefs.GetInt(key) == 1;

    public static bool GetBool(string key, bool defaultValue) => Prefs.HasKey(key) ? GetBool(key) : defaultValue;

    public static void SetVector3(string key, Vector3 vector) => SetFloatArray(key, [vector.X, vector.Y, vector.Z]);

    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);

    /// <exception cref="FormatException">The key holds something other than three numbers.</exception>
    public static Vector3 GetVector3(string key, Vector3 defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        return GetFloatArray(key) is [var x, var y, var z] ? new Vector3(x, y, z) : throw NotA(key, "vector");
    }

    public static void SetIntArray(string key, int[] intArray) =>
        Prefs.SetString(key, string.Join(Separator, intArray.Select(i => i.ToString(CultureInfo.InvariantCulture))));

    /// <exception cref="FormatException">The key holds something other than whole numbers.</exception>
    public static int[] GetIntArray(string key) =>
        Elements(key).Select(e => int.TryParse(e, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : throw NotA(key, "int array")).ToArray();

    public static void SetFloatArray(string key, float[] floatArray) =>
        Prefs.SetString(key, string.Join(Separator, floatArray.Select(f => f.ToString("R", CultureInfo.InvariantCulture))));

    /// <exception cref="FormatException">The key holds something other than numbers.</exception>
    public static float[] GetFloatArray(string key) =>
        Elements(key).Select(e => float.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw NotA(key, "float array")).ToArray();

    public static void SetBoolArray(string key, bool[] boolArray) =>
        Prefs.SetString(key, new string(boolArray.Select(b => b ? '1' : '0').ToArray()));

    /// <exception cref="FormatException">The key holds something other than a row of "1" and "0".</exception>
    public static bool[] GetBoolArray(string key) =>
        Prefs.GetString(key).Select(c => c switch { '1' => true, '0' => false, _ => throw NotA(key, "bool array") }).ToArray();

    /// <summary>Stores the texts joined by line breaks; an array of one empty text reads back as an empty array.</summary>
    /// <exception cref="ArgumentException">A text holds a line break, which would split it when read back.</exception>
    public static void SetStringArray(string key, string[] stringArray)
    {
        foreach (var text in stringArray)
        {
            ArgumentNullException.ThrowIfNull(text, nameof(stringArray));
            if (text.Contains(Separator))
                throw new ArgumentException("a text of a stored array cannot hold a line break", nameof(stringArray));
        }
        Prefs.SetString(key, string.Join(Separator, stringArray));
    }

    public static string[] GetStringArray(string key) => Elements(key);

    static string[] Elements(string key)
    {
        var text = Prefs.GetString(key);
        return text.Length == 0 ? [] : text.Split(Separator);
    }

    static FormatException NotA(string key, string kind) => new($"the preference '{key}' does not hold a {kind}");
}
