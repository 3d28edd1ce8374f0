using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Zendrel;

/// <summary>
/// The release record "release.json" at the content root, signed beside it ("release.json.sig"): the release
/// number (it only grows), the hall's and each game's version, and the SHA-256 of every file a start-up trusts
/// (each "files.txt", each package and its digest file, "Config/gameconfig.xml"). The same record always gives
/// the same bytes. A record made by hand may leave out the hall's version.
/// </summary>
public sealed record ReleaseRecord(int Release, int? HallVersion, IReadOnlyDictionary<int, int> GameVersions, IReadOnlyDictionary<string, string> Digests)
{
    public const string FileName = "release.json";

    /// <summary>The resource id of the hall; each game has its own.</summary>
    public const int HallResID = 0;

    /// <summary>Lower-case hex SHA-256, as the record holds digests.</summary>
    public static string Digest(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>True when the record names <paramref name="path"/> with the digest <paramref name="sha256"/>.</summary>
    public bool Holds(string path, string sha256) =>
        Digests.TryGetValue(path, out var digest) && string.Equals(digest, sha256, StringComparison.OrdinalIgnoreCase);

    /// <summary>The version the record names for a resource id (0 the hall); null for a game it does not name.</summary>
    public int? VersionOf(int resID) => resID == HallResID ? HallVersion : GameVersions.TryGetValue(resID, out var v) ? v : null;

    /// <summary>The record's bytes: indented JSON, keys in ordinal order, line feeds, a final line feed.</summary>
    public byte[] ToJson()
    {
        using var memory = new MemoryStream();
        using (var json = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteNumber("release", Release);
            if (HallVersion is { } hall) json.WriteNumber("hall", hall);
            json.WriteStartObject("games");
            foreach (var (id, version) in GameVersions.OrderBy(g => g.Key)) json.WriteNumber(id.ToString(CultureInfo.InvariantCulture), version);
            json.WriteEndObject();
            json.WriteStartObject("digests");
            foreach (var (path, digest) in Digests.OrderBy(d => d.Key, StringComparer.Ordinal)) json.WriteString(path, digest);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        memory.WriteByte((byte)'\n');
        return memory.ToArray();
    }

    /// <summary>Reads a record; false with the reason when it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out ReleaseRecord? record, out string problem)
    {
        record = null;
        try
        {
            var reader = new Utf8JsonReader(json);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            var release = root.GetProperty("release").GetInt32();
            if (release < 1) throw new FormatException("the release number is below 1");
            var games = new Dictionary<int, int>();
            foreach (var game in root.GetProperty("games").EnumerateObject())
            {
                if (!int.TryParse(game.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
                    throw new FormatException("games names " + game.Name + ", which is not a game id");
                games[id] = game.Value.GetInt32();
            }
            var digests = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var digest in root.GetProperty("digests").EnumerateObject())
            {
                var text = digest.Value.GetString() ?? "";
                if (text.Length != 64 || !text.All(char.IsAsciiHexDigit)) throw new FormatException(digest.Name + " has no SHA-256");
                digests[digest.Name] = text;
            }
            int? hall = root.TryGetProperty("hall", out var h) ? h.GetInt32() : null;
            record = new ReleaseRecord(release, hall, games, digests);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }
}
