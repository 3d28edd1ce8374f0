namespace Zendrel.Server.Limits;

/// <summary>Texts from outside (paths, names, error messages carrying them) as they may appear in a log line.</summary>
public static class LogText
{
    /// <summary>Characters of an outside text kept in a log line.</summary>
    public const int MaxLength = 200;

    /// <summary>The text cut to <see cref="MaxLength"/> characters with its full length noted, control characters shown as "?".</summary>
    public static string Cut(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = text.Length > MaxLength ? text[..MaxLength] : text;
        var clean = string.Create(kept.Length, kept, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
        return text.Length > MaxLength ? $"{clean}... ({text.Length} characters)" : clean;
    }
}
