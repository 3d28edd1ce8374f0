/*
 * Checks the typed values that PlayerPrefsX keeps on top of the plain text store Prefs. Values are
 * written through its setters and read back, once through a second host on the same folder and
 * otherwise within one host. Some tests write raw text with Prefs to see how the getters treat
 * content they can't parse, and the last one covers the two single-text helpers of Util that share
 * the store.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class PlayerPrefsXTests
{
    [Fact]
    public void Every_kind_survives_a_restart_of_the_host()
    {
        var folder = Directory.CreateTempSubdirectory("zendrel-prefsx-").FullName;
        try
        {
            // This host is disposed before the second one opens the folder, so the values read
            // below must have come from disk and not from memory.
            using (new EngineHost(new EngineHostOptions { PersistentDataPath = folder }))
            {
                PlayerPrefsX.SetBool("sound", true);
                // The tiny third component needs an exponent or many decimals as text, so a format
                // with fixed decimals would lose it.
                PlayerPrefsX.SetVector3("seat", new Vector3(1.5f, -2f, 1e-7f));
                PlayerPrefsX.SetIntArray("ids", [3, -40, int.MaxValue, int.MinValue]);
                PlayerPrefsX.SetFloatArray("odds", [0.1f, -2.5f, float.MaxValue]);
                PlayerPrefsX.SetBoolArray("seen", [true, false, true]);
                // The empty middle entry must survive, so reading must not drop blank lines.
                PlayerPrefsX.SetStringArray("names", ["张三", "", "a b"]);
            }
            using (new EngineHost(new EngineHostOptions { PersistentDataPath = folder }))
            {
                Assert.True(PlayerPrefsX.GetBool("sound"));
                Assert.Equal(new Vector3(1.5f, -2f, 1e-7f), PlayerPrefsX.GetVector3("seat"));
                Assert.Equal([3, -40, int.MaxValue, int.MinValue], PlayerPrefsX.GetIntArray("ids"));
                Assert.Equal([0.1f, -2.5f, float.MaxValue], PlayerPrefsX.GetFloatArray("odds"));
                Assert.Equal([true, false, true], PlayerPrefsX.GetBoolArray("seen"));
                Assert.Equal(["张三", "", "a b"], PlayerPrefsX.GetStringArray("names"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Missing_keys_read_as_false_zero_or_empty()
    {
        using var test = new TestHost();

        Assert.False(PlayerPrefsX.HasKey("none"));
        Assert.False(PlayerPrefsX.GetBool("none"));
        // A default given by the caller wins over false when the key is missing, and the same
        // holds for vectors.
        Assert.True(PlayerPrefsX.GetBool("none", true));
        Assert.Equal(Vector3.Zero, PlayerPrefsX.GetVector3("none"));
        Assert.Equal(Vector3.One, PlayerPrefsX.GetVector3("none", Vector3.One));
        Assert.Empty(PlayerPrefsX.GetIntArray("none"));
        Assert.Empty(PlayerPrefsX.GetFloatArray("none"));
        Assert.Empty(PlayerPrefsX.GetBoolArray("none"));
        Assert.Empty(PlayerPrefsX.GetStringArray("none"));
    }

    [Fact]
    public void Empty_arrays_are_stored_and_found()
    {
        using var test = new TestHost();

        PlayerPrefsX.SetIntArray("ids", []);
        PlayerPrefsX.SetStringArray("names", []);

        // An empty array still creates its key, so HasKey tells stored-but-empty from never
        // stored, although both read as empty.
        Assert.True(PlayerPrefsX.HasKey("ids"));
        Assert.Empty(PlayerPrefsX.GetIntArray("ids"));
        Assert.Empty(PlayerPrefsX.GetStringArray("names"));
    }

    /// <summary>
    /// In the last row the blank line between two good numbers is an error too; it is neither
    /// skipped nor read as zero.
    /// </summary>
    [Theory]
    [InlineData("1\nx")]
    [InlineData("2.5")]
    [InlineData("1\n\n2")]
    public void A_text_that_is_no_int_array_is_an_error_naming_the_key(string stored)
    {
        using var test = new TestHost();
        // Written through Prefs because SetIntArray could not produce such text.
        Prefs.SetString("ids", stored);

        var error = Assert.Throws<FormatException>(() => PlayerPrefsX.GetIntArray("ids"));

        Assert.Contains("'ids'", error.Message);
    }

    [Fact]
    public void Wrongly_shaped_vectors_and_bool_rows_are_errors()
    {
        using var test = new TestHost();
        // A vector needs exactly three numbers, so two well-formed floats are still the wrong
        // shape.
        PlayerPrefsX.SetFloatArray("two", [1f, 2f]);
        Prefs.SetString("row", "10x");

        Assert.Throws<FormatException>(() => PlayerPrefsX.GetVector3("two"));
        Assert.Throws<FormatException>(() => PlayerPrefsX.GetBoolArray("row"));
    }

    [Fact]
    public void A_text_with_a_line_break_is_refused_and_stores_nothing()
    {
        using var test = new TestHost();

        // Entries are separated by line breaks, so storing this would read back as three entries,
        // a, b and c.
        Assert.Throws<ArgumentException>(() => PlayerPrefsX.SetStringArray("names", ["a", "b\nc"]));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsX.SetStringArray("names", ["a", null!]));

        // The first entry was acceptable in both calls, so this shows that a refused array leaves
        // no partial value behind.
        Assert.False(PlayerPrefsX.HasKey("names"));
    }

    [Fact]
    public void String_arrays_are_stored_as_lines()
    {
        using var test = new TestHost();

        PlayerPrefsX.SetStringArray("names", ["a", "b"]);

        // Pins the stored form itself: changing the separator would make texts saved earlier
        // unreadable.
        Assert.Equal("a\nb", Prefs.GetString("names"));
    }

    [Fact]
    public void Util_string_array_stores_one_text_and_reads_the_first_line()
    {
        using var test = new TestHost();
        Util.SetStringArray("last", "房间1");
        Prefs.SetString("several", "x\ny");
        Util.SetStringArray("empty", "");

        Assert.Equal("房间1", Util.GetStringArray("last"));
        Assert.Equal(["房间1"], PlayerPrefsX.GetStringArray("last"));
        Assert.Equal("x", Util.GetStringArray("several"));
        Assert.Equal("", Util.GetStringArray("empty"));
        // A missing key throws here, whereas PlayerPrefsX.GetStringArray answers with an empty
        // array.
        Assert.Throws<KeyNotFoundException>(() => Util.GetStringArray("none"));
    }
}
