using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zendrel.Engine;

namespace Zendrel.Server;

/// <summary>What a sign-in at the platform came to: the user it is for, or why it was refused.</summary>
public readonly record struct SignInOutcome(uint UserId, string Nickname, string? Refusal)
{
    public bool Accepted => Refusal is null;

    public static SignInOutcome Refused(string refusal) => new(0, "", refusal);
}

/// <summary>
/// The platform's users, kept in "sign-in.json" of its data folder (rewritten whole, atomically, readable by the owner
/// only): accounts with a salted PBKDF2-SHA256 hash of their password, guests bound to the SHA-256 of their device's
/// secret, and WeChat open ids. The first sign-in of an account name registers it; each new user gets the next user id.
/// </summary>
public sealed partial class SignInAccounts
{
    public const string FileName = "sign-in.json";
    public const int Iterations = 210_000, SaltBytes = 16, HashBytes = 32, MaxNameLength = 32, MaxPasswordBytes = 128;
    /// <summary>A guest's device secret: 32 random bytes as 64 lower-case hexadecimal digits.</summary>
    public const int DeviceSecretLength = 64;
    public const uint FirstUserId = 100_001;
    public const string WrongPassword = "密码错误", BadName = "账号须为 1 到 32 个字符", BadPassword = "密码须为 1 到 128 个字节",
        BadSecret = "设备凭证无效";
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    sealed class Account
    {
        public string Name { get; set; } = "";
        public uint UserId { get; set; }
        public string Salt { get; set; } = "";
        public string Hash { get; set; } = "";
        public int Iterations { get; set; }
    }

    sealed class Binding
    {
        public string Key { get; set; } = "";
        public uint UserId { get; set; }
    }

    sealed class Record
    {
        public uint NextUserId { get; set; } = FirstUserId;
        public List<Account> Accounts { get; set; } = [];
        public List<Binding> Guests { get; set; } = [];
        public List<Binding> WeChat { get; set; } = [];
    }

    /// <summary>The record's JSON code, generated at build time.</summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
    [JsonSerializable(typeof(Record))]
    sealed partial class RecordJson : JsonSerializerContext;

    readonly object _lock = new();
    readonly string _path;
    readonly Record _record;

    /// <summary>Reads the users kept in <paramref name="dataFolder"/>; a file that cannot be read is an <see cref="IOException"/>, never replaced.</summary>
    public SignInAccounts(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        _record = Read(_path);
    }

    public string FilePath => _path;

    /// <summary>Signs an account in: a new name is registered with this password, a known one must give its own.</summary>
    public SignInOutcome SignInAccount(string name, string password)
    {
        name = name.Trim();
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl)) return SignInOutcome.Refused(BadName);
        var passwordBytes = Encoding.UTF8.GetBytes(password);
        if (passwordBytes.Length is 0 or > MaxPasswordBytes) return SignInOutcome.Refused(BadPassword);
        Account? known;
        lock (_lock) known = _record.Accounts.Find(a => a.Name == name);
        if (known is null)
        {
            var salt = RandomNumberGenerator.GetBytes(SaltBytes);
            var hash = Derive(passwordBytes, salt, Iterations);
            lock (_lock)
            {
                known = _record.Accounts.Find(a => a.Name == name);
                if (known is null)
                {
                    var account = new Account
                    {
                        Name = name, UserId = NewUserId(), Salt = Convert.ToHexStringLower(salt), Hash = Convert.ToHexStringLower(hash), Iterations = Iterations,
                    };
                    _record.Accounts.Add(account);
                    Save(() => _record.Accounts.Remove(account));
                    return new SignInOutcome(account.UserId, name, null);
                }
            }
        }
        var expected = Convert.FromHexString(known.Hash);
        var given = Derive(passwordBytes, Convert.FromHexString(known.Salt), known.Iterations);
        return CryptographicOperations.FixedTimeEquals(expected, given)
            ? new SignInOutcome(known.UserId, known.Name, null)
            : SignInOutcome.Refused(WrongPassword);
    }

    /// <summary>Signs the guest of a device in: the guest bound to this secret, or a new guest bound to it.</summary>
    public SignInOutcome SignInGuest(string deviceSecret)
    {
        if (deviceSecret.Length != DeviceSecretLength || !deviceSecret.All(char.IsAsciiHexDigitLower)) return SignInOutcome.Refused(BadSecret);
        var key = Convert.ToHexStringLower(SHA256.HashData(Convert.FromHexString(deviceSecret)));
        var userId = Bound(_record.Guests, key);
        return new SignInOutcome(userId, GuestName(userId), null);
    }

    /// <summary>The user of a WeChat open id the platform learned from WeChat itself (a new one for an id first seen).</summary>
    public uint WeChatUser(string openId) => Bound(_record.WeChat, openId);

    public static string GuestName(uint userId) => "游客" + userId.ToString(CultureInfo.InvariantCulture);

    uint Bound(List<Binding> bindings, string key)
    {
        lock (_lock)
        {
            if (bindings.Find(b => b.Key == key) is { } known) return known.UserId;
            var binding = new Binding { Key = key, UserId = NewUserId() };
            bindings.Add(binding);
            Save(() => bindings.Remove(binding));
            return binding.UserId;
        }
    }

    uint NewUserId() => _record.NextUserId++;

    /// <summary>Writes the record; when that fails, the change is taken back (the user id stays used) and the failure goes on.</summary>
    void Save(Action undo)
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_record, RecordJson.Default.Record), OwnerOnly);
        }
        catch
        {
            undo();
            throw;
        }
    }

    static byte[] Derive(byte[] password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    static Record Read(string path)
    {
        if (!File.Exists(path)) return new Record();
        try
        {
            var record = JsonSerializer.Deserialize(File.ReadAllBytes(path), RecordJson.Default.Record) ?? throw new JsonException("no record");
            var highest = record.Accounts.Select(a => a.UserId).Concat(record.Guests.Select(g => g.UserId)).Concat(record.WeChat.Select(w => w.UserId))
                .DefaultIfEmpty(FirstUserId - 1).Max();
            if (record.NextUserId <= highest) record.NextUserId = highest + 1;
            return record;
        }
        catch (JsonException e)
        {
            throw new IOException($"{path}: not a sign-in record ({e.Message}); the platform does not start over it", e);
        }
    }
}
