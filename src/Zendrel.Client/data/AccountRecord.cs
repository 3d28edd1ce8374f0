using System.Globalization;

namespace Zendrel;

/// <summary>
/// One saved account as the stored preferences keep it: seven fields joined by "/" (game id, sign-in type, score,
/// account, password, nickname, face id). The fields are not escaped, so no text field may hold "/".
/// </summary>
public sealed record AccountRecord(uint GameId, ushort LoginType, double Score, string Account, string Password, string NickName, ushort FaceId)
{
    public const char Separator = '/';
    const int FieldCount = 7;

    /// <exception cref="ArgumentException">A text field holds "/" (or is missing); the message names the field.</exception>
    public string Format()
    {
        Check(Account, "account");
        Check(Password, "password");
        Check(NickName, "nickName");
        return string.Join(Separator,
            GameId.ToString(CultureInfo.InvariantCulture), LoginType.ToString(CultureInfo.InvariantCulture),
            Score.ToString("R", CultureInfo.InvariantCulture), Account, Password, NickName, FaceId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The record of a stored text, or null when it does not have seven fields of the right kinds.</summary>
    public static AccountRecord? Parse(string text)
    {
        var fields = text.Split(Separator);
        if (fields.Length != FieldCount) return null;
        const NumberStyles whole = NumberStyles.None;
        if (!uint.TryParse(fields[0], whole, CultureInfo.InvariantCulture, out var gameId)
            || !ushort.TryParse(fields[1], whole, CultureInfo.InvariantCulture, out var loginType)
            || !double.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var score)
            || !ushort.TryParse(fields[6], whole, CultureInfo.InvariantCulture, out var faceId))
            return null;
        return new AccountRecord(gameId, loginType, score, fields[3], fields[4], fields[5], faceId);
    }

    static void Check(string? field, string name)
    {
        if (field == null) throw new ArgumentNullException(name, "the account record's " + name + " is missing");
        if (field.Contains(Separator))
            throw new ArgumentException($"the account record cannot be saved: its {name} holds \"{Separator}\", which the record format cannot carry", name);
    }
}
