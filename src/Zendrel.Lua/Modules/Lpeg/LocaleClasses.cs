/*
 * Defines the classes by fixed ASCII ranges, whatever the culture of the process.
 * LpegFunctions.Locale turns each test into a byte set and stores it under the class name. Bytes
 * from 128 up belong to no class.
 */
namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The character classes of the C locale, as lpeg.locale fills them.</summary>
internal static class LocaleClasses
{
    private static bool Upper(byte b) => b is >= (byte)'A' and <= (byte)'Z';
    private static bool Lower(byte b) => b is >= (byte)'a' and <= (byte)'z';
    private static bool Digit(byte b) => b is >= (byte)'0' and <= (byte)'9';
    private static bool Alpha(byte b) => Upper(b) || Lower(b);
    /// <summary>
    /// Leaves out the space (32) and delete (127); print differs from it only by the space.
    /// </summary>
    private static bool Graph(byte b) => b is > 32 and < 127;

    public static readonly (string Name, Func<byte, bool> Test)[] All =
    [
        ("alnum", b => Alpha(b) || Digit(b)),
        ("alpha", Alpha),
        ("cntrl", b => b < 32 || b == 127),
        ("digit", Digit),
        ("graph", Graph),
        ("lower", Lower),
        ("print", b => b is >= 32 and < 127),
        ("punct", b => Graph(b) && !Alpha(b) && !Digit(b)),
        ("space", b => b is (byte)' ' or >= 9 and <= 13),
        ("upper", Upper),
        ("xdigit", b => Digit(b) || b is >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F'),
    ];
}
