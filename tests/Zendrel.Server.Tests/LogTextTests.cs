/*
 * Checks that LogText.Cut turns null into an empty text, swaps each control character for a
 * question mark, and shortens only texts above MaxLength, appending their full original length.
 */
using Zendrel.Server.Limits;

namespace Zendrel.Server.Tests;

public class LogTextTests
{
    public static TheoryData<string?, string> Texts => new()
    {
        { null, "" },
        { "/Android/files.txt", "/Android/files.txt" },
        { "line\r\nforged: entry\u0000", "line??forged: entry?" },
        { new string('a', LogText.MaxLength), new string('a', LogText.MaxLength) },
        { new string('b', 50_000_000), new string('b', LogText.MaxLength) + "... (50000000 characters)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Outside_texts_are_cut_and_cannot_break_a_log_line(string? text, string logged) =>
        Assert.Equal(logged, LogText.Cut(text));
}
