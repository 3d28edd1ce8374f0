/*
 * Stores named secrets as Base64 texts in a JSON file and keeps their AES key in a second file
 * beside it. Get, Set and Delete work under one lock and read the store file afresh through
 * ReadEntries; Set and a successful Delete write it back whole through WriteEntries. Key loads the
 * key on first use, creating it if needed, and then keeps it in memory. Without the key file that
 * sealed them, stored secrets cannot be recovered.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zendrel.Engine;

/// <summary>
/// Secrets at rest: each value is sealed with AES-GCM under a random per-install key ("secure.key", readable by the
/// user only) and bound to its key name, so a value edited or moved to another name is detected (read as null).
/// </summary>
public sealed class SecureStore
{
    public const string KeyFileName = "secure.key";
    public const string StoreFileName = "secure.json";
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _lock = new();
    private readonly string _folder;
    private byte[]? _key;

    public SecureStore(string folder)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    private string StorePath => Path.Combine(_folder, StoreFileName);
    private string KeyPath => Path.Combine(_folder, KeyFileName);

    /// <summary>The secret stored under <paramref name="name"/>, or null when absent or tampered with.</summary>
    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock)
        {
            if (!ReadEntries().TryGetValue(name, out var sealedText)) return null;
            try
            {
                var sealedBytes = Convert.FromBase64String(sealedText);
                // A sealed value has at least 28 bytes, nonce plus tag. Without this check the
                // slices below would throw ArgumentOutOfRangeException, which the filter does not
                // catch.
                if (sealedBytes.Length < NonceSize + TagSize) throw new CryptographicException("sealed value too short");
                var nonce = sealedBytes.AsSpan(0, NonceSize);
                var tag = sealedBytes.AsSpan(NonceSize, TagSize);
                var cipher = sealedBytes.AsSpan(NonceSize + TagSize);
                var plain = new byte[cipher.Length];
                using var aes = new AesGcm(Key(), TagSize);
                // The name must be the same bytes that Set passed as associated data. An entry
                // copied under another name fails the tag here, as does one sealed under a key
                // since replaced.
                aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(name));
                return Encoding.UTF8.GetString(plain);
            }
            catch (Exception e) when (e is CryptographicException or FormatException)
            {
                Log.Error($"secure store entry '{name}' failed its integrity check and is ignored");
                return null;
            }
        }
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        lock (_lock)
        {
            var plain = Encoding.UTF8.GetBytes(secret);
            // The layout is nonce, tag, cipher, matching the slices in Get. The cipher is as long
            // as the plain bytes, so "abc" gives 12 + 16 + 3 = 31 bytes, or 44 Base64 characters.
            var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
            var nonce = sealedBytes.AsSpan(0, NonceSize);
            // Each call needs a fresh nonce: using one twice with the same key breaks AES-GCM's
            // secrecy and its tamper check.
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(Key(), TagSize))
                aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(name));
            var entries = ReadEntries();
            entries[name] = Convert.ToBase64String(sealedBytes);
            WriteEntries(entries);
        }
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock)
        {
            var entries = ReadEntries();
            if (!entries.Remove(name)) return false;
            WriteEntries(entries);
            return true;
        }
    }

    /// <summary>
    /// The caller holds _lock, which makes the read, change and write in Set and Delete one step
    /// for threads sharing this object. A missing file, a JSON null and a corrupt file give an
    /// empty dictionary.
    /// </summary>
    private Dictionary<string, string> ReadEntries()
    {
        if (!File.Exists(StorePath)) return [];
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(StorePath), SecureStoreJson.Default.DictionaryStringString) ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"secure store file is corrupt ({e.Message}); it is kept as {StoreFileName}.corrupt");
            File.Move(StorePath, StorePath + ".corrupt", overwrite: true);
            return [];
        }
    }

    private void WriteEntries(Dictionary<string, string> entries) =>
        AtomicFile.WriteAllBytes(StorePath, JsonSerializer.SerializeToUtf8Bytes(entries, SecureStoreJson.Default.DictionaryStringString), OwnerOnly);

    private byte[] Key()
    {
        if (_key != null) return _key;
        Directory.CreateDirectory(_folder);
        if (!File.Exists(KeyPath)) CreateKeyFile();
        // Narrows a key file that others can reach: mode 0644 leaves 0044 once the owner's read
        // and write are masked out, so it is set to 0600.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(KeyPath) & ~OwnerOnly) != 0)
            File.SetUnixFileMode(KeyPath, OwnerOnly);
        // Read back even just after creation, because another process may have created the file
        // first and its key is then the one to use.
        var key = File.ReadAllBytes(KeyPath);
        if (key.Length != KeySize)
        {
            Log.Error($"secure store key file has a wrong size; a new key is made and the old file kept as {KeyFileName}.corrupt");
            // The move must come before CreateKeyFile, whose CreateNew would otherwise find the
            // old file and leave it in place.
            File.Move(KeyPath, KeyPath + ".corrupt", overwrite: true);
            CreateKeyFile();
            key = File.ReadAllBytes(KeyPath);
        }
        return _key = key;
    }

    private void CreateKeyFile()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Given at creation, so the file does not exist even briefly with wider rights.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using var stream = new FileStream(KeyPath, options);
            stream.Write(RandomNumberGenerator.GetBytes(KeySize));
            // Forces the key to disk before Key returns it for sealing, so a crash does not leave
            // secrets whose key was never written.
            stream.Flush(flushToDisk: true);
        }
        catch (IOException) when (File.Exists(KeyPath))
        {
            // another process made the key first; use theirs
        }
    }
}
