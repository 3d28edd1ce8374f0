/*
 * Tests the secret store by writing values with one SecureStore and reading them with another on
 * the same folder, so results come from the files and not from memory. The damage tests edit the
 * store file in between: Entries parses it into a map from name to sealed base64 text, the test
 * changes an entry, and the map is written back. Each test case has its own temporary folder and
 * log sink, both removed in Dispose.
 */
using System.Text;
using System.Text.Json;

namespace Zendrel.Engine.Tests;

public sealed class SecureStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zendrel-secure-").FullName;
    private readonly MemoryLogSink _log = new();

    public SecureStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, SecureStore.StoreFileName);

    private Dictionary<string, string> Entries() => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(StorePath))!;

    [Fact]
    public void Secrets_round_trip_across_instances_and_are_not_stored_in_the_clear()
    {
        new SecureStore(_folder).Set("password", "hunter2-密码");
        var store = new SecureStore(_folder);
        Assert.Equal("hunter2-密码", store.Get("password"));
        Assert.Null(store.Get("missing"));
        Assert.DoesNotContain("hunter2", File.ReadAllText(StorePath));
        // Latin-1 turns each byte into exactly one character, so this search covers the raw bytes
        // whatever encoding the file uses.
        Assert.DoesNotContain("hunter2", Encoding.Latin1.GetString(File.ReadAllBytes(StorePath)));

        Assert.True(store.Delete("password"));
        Assert.False(store.Delete("password"));
        Assert.Null(new SecureStore(_folder).Get("password"));
    }

    [Fact]
    public void The_key_file_is_readable_by_the_owner_only()
    {
        // Unix file modes don't exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        new SecureStore(_folder).Set("a", "b");
        var keyPath = Path.Combine(_folder, SecureStore.KeyFileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        Assert.Equal(32, new FileInfo(keyPath).Length);

        // With the mode widened by hand, a new store must still read the value and must also
        // narrow the mode again.
        File.SetUnixFileMode(keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Assert.Equal("b", new SecureStore(_folder).Get("a"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a function that damages sealed text.
    /// Index ^1 is the last byte and 0 the first.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tampering => new()
    {
        { "flipped ciphertext byte", sealedText => Flip(sealedText, ^1) },
        { "flipped nonce byte", sealedText => Flip(sealedText, 0) },
        { "truncated", sealedText => Convert.ToBase64String(Convert.FromBase64String(sealedText)[..10]) },
        { "not base64", _ => "%%%" },
    };

    private static string Flip(string sealedText, Index at)
    {
        var bytes = Convert.FromBase64String(sealedText);
        // XOR with a non-zero mask is certain to change the byte, and the result is still valid
        // base64 of the same length.
        bytes[at] ^= 0x40;
        return Convert.ToBase64String(bytes);
    }

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_value_reads_as_null_and_is_logged(string label, Func<string, string> tamper)
    {
        var store = new SecureStore(_folder);
        store.Set("password", "secret-value");
        store.Set("other", "fine");
        var entries = Entries();
        entries["password"] = tamper(entries["password"]);
        File.WriteAllText(StorePath, JsonSerializer.Serialize(entries));

        Assert.True(new SecureStore(_folder).Get("password") == null, label + " was not detected");
        Assert.Equal("fine", new SecureStore(_folder).Get("other"));
        // Two stores were opened and two names read, yet one error is expected: the intact entry
        // logs nothing.
        var error = Assert.Single(_log.Entries, e => e.Kind == LogKind.Error);
        Assert.DoesNotContain("secret-value", error.Message);
    }

    [Fact]
    public void A_value_moved_to_another_name_is_rejected()
    {
        var store = new SecureStore(_folder);
        store.Set("password", "secret-value");
        store.Set("nickname", "bob");
        var entries = Entries();
        // The copied text is undamaged and the key is unchanged, so Get can return null only if a
        // sealed value is tied to its name.
        entries["nickname"] = entries["password"];
        File.WriteAllText(StorePath, JsonSerializer.Serialize(entries));
        Assert.Null(new SecureStore(_folder).Get("nickname"));
    }

    [Fact]
    public void A_different_install_key_cannot_read_the_values()
    {
        new SecureStore(_folder).Set("password", "secret-value");
        // Only the key file is overwritten; the entry is still in the store file, so null can't
        // mean a missing name.
        File.WriteAllBytes(Path.Combine(_folder, SecureStore.KeyFileName), new byte[32]);
        Assert.Null(new SecureStore(_folder).Get("password"));
    }
}
