using System.Globalization;

namespace Zendrel;

public static partial class Util
{
    /// <summary>Whether idNumber is a well-formed national identity number (18 or 15 characters); a failure logs the step that failed.</summary>
    public static bool CheckIDCard(string idNumber)
    {
        var failure = IdentityNumber.FindFailure(idNumber);
        if (failure is null) return true;
        Log(failure);
        return false;
    }
}

/// <summary>The checks of a resident identity number: digits, province, birth date and, for 18 characters, the MOD 11-2 check character.</summary>
public static class IdentityNumber
{
    public const string LengthFailure = "身份证长度验证不通过";
    public const string DigitsFailure = "身份证数字验证不通过";
    public const string ProvinceFailure = "身份证省份验证不通过";
    public const string BirthFailure = "身份证生日验证不通过";
    public const string CheckFailure = "身份证检验码验证不通过";

    const string Provinces = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";
    static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    const string CheckCharacters = "10x98765432";

    /// <summary>The log text of the first failed check, or null when idNumber passes them all.</summary>
    public static string? FindFailure(string? idNumber) => idNumber?.Length switch
    {
        18 => FindFailure18(idNumber),
        15 => FindFailure15(idNumber),
        _ => LengthFailure,
    };

    static string? FindFailure18(string id)
    {
        if (!TryReadDigits(id[..17], out var front) || front < 10_000_000_000_000_000
            || !TryReadDigits(id.Replace('x', '0').Replace('X', '0'), out _))
            return DigitsFailure;
        if (!Provinces.Contains(id[..2], StringComparison.Ordinal)) return ProvinceFailure;
        if (!IsDate(id.Substring(6, 8), "yyyyMMdd")) return BirthFailure;
        var sum = 0;
        for (var i = 0; i < 17; i++)
            sum += (id[i] - '0') * Weights[i];
        return CheckCharacters[sum % 11] == char.ToLowerInvariant(id[17]) ? null : CheckFailure;
    }

    static string? FindFailure15(string id)
    {
        if (!TryReadDigits(id, out var value) || value <= 99_999_999_999_999) return DigitsFailure;
        if (!Provinces.Contains(id[..2], StringComparison.Ordinal)) return ProvinceFailure;
        return IsDate(id.Substring(6, 6), "yyMMdd") ? null : BirthFailure;
    }

    static bool TryReadDigits(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static bool IsDate(string text, string format) =>
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
