using System.Collections;
using System.Globalization;
using NSec.Cryptography;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

/// <summary>
/// The signed release record in force for a signed deployment: the newest one accepted, fetched again by each
/// update and kept with its signature in the stored preferences (outside the data folder, so an older record is
/// refused even after the data folder is wiped). Lists, packages and the game configuration are used only when the
/// record in force names their digest. Refresh runs on the main thread; the record is read on any thread.
/// </summary>
public sealed class ContentRelease
{
    /// <summary>Stored preferences: the highest release number accepted, and that record with its signature.</summary>
    public const string HighestKey = "ContentRelease";
    public const string RecordKey = "ContentReleaseRecord";
    public const string SignatureKey = "ContentReleaseSignature";

    const string SignatureFile = ReleaseRecord.FileName + ContentSignature.Ending;

    readonly PublicKey key;
    volatile ReleaseRecord? current;
    // Main thread: the record was accepted by the start's refresh and the hall update after it may use it as fetched.
    bool heldForHallUpdate;

    ContentRelease(PublicKey key)
    {
        this.key = key;
        current = LoadInstalled();
    }

    /// <summary>The release of a signed deployment, starting from the installed record; null when content is unsigned.</summary>
    public static ContentRelease? For(ContentSettings settings) =>
        settings.SigningPublicKey.Length == 0 ? null
        : new ContentRelease(ContentSignature.TryImportPublicKey(settings.SigningPublicKey)
            ?? throw new InvalidOperationException("content.signingPublicKey is not an Ed25519 public key"));

    /// <summary>The record in force; null before any record was accepted.</summary>
    public ReleaseRecord? Current => current;

    /// <summary>Null when the record in force names <paramref name="path"/> with the SHA-256 <paramref name="sha256"/>, else why not.</summary>
    public string? Problem(string path, string sha256) => current switch
    {
        null => "no release record has been accepted",
        { } record when !record.Digests.ContainsKey(path) => "release " + record.Release + " does not name it",
        { } record when !record.Holds(path, sha256) => "its digest differs from release " + record.Release,
        _ => null,
    };

    public string? Problem(string path, ReadOnlySpan<byte> data) => Problem(path, ReleaseRecord.Digest(data));

    /// <summary>Fetches the record and its signature from <paramref name="webUrl"/> and puts it in force when its
    /// signature holds and its number is not below the highest accepted; otherwise the record in force stays.
    /// <paramref name="holdForHallUpdate"/>: once accepted, the next <see cref="TakeHeldForHallUpdate"/> finds it fresh.</summary>
    public IEnumerator Refresh(string webUrl, bool holdForHallUpdate = false)
    {
        heldForHallUpdate = false;
        var stamp = "?v=" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var record = WebRequest.Get(webUrl + ReleaseRecord.FileName + stamp);
        var signature = WebRequest.Get(webUrl + SignatureFile + stamp);
        while (!record.IsDone || !signature.IsDone) yield return null;
        if ((record.Error ?? signature.Error) is { } error)
        {
            Log.Error(ReleaseRecord.FileName + " refused: it cannot be fetched: " + error);
            yield break;
        }
        var accepted = Read(record.Bytes!, signature.Text, out var problem);
        if (accepted == null)
        {
            Log.Error(ReleaseRecord.FileName + " refused: " + problem);
            yield break;
        }
        var highest = Math.Max(Prefs.GetInt(HighestKey, 0), current?.Release ?? 0);
        if (accepted.Release < highest)
        {
            Log.Error("content older than what is installed: release " + accepted.Release + " is served, release " + highest + " is installed");
            yield break;
        }
        current = accepted;
        Install(record.Bytes!, signature.Text!, accepted.Release);
        heldForHallUpdate = holdForHallUpdate;
    }

    /// <summary>True once after a refresh asked to hold its accepted record for the hall update, and no refresh since:
    /// that update then takes the record as just fetched; any later one fetches it again.</summary>
    public bool TakeHeldForHallUpdate()
    {
        var held = heldForHallUpdate;
        heldForHallUpdate = false;
        return held;
    }

    ReleaseRecord? Read(byte[] json, string? signature, out string problem)
    {
        if (!ContentSignature.Verify(key, json, signature))
        {
            problem = "its signature does not hold";
            return null;
        }
        return ReleaseRecord.TryParse(json, out var record, out problem) ? record : null;
    }

    static void Install(byte[] json, string signature, int release)
    {
        Prefs.SetString(RecordKey, Convert.ToBase64String(json));
        Prefs.SetString(SignatureKey, signature);
        if (Prefs.GetInt(HighestKey, 0) < release) Prefs.SetInt(HighestKey, release);
        Prefs.Save();
    }

    /// <summary>The record accepted last, when its signature still holds.</summary>
    ReleaseRecord? LoadInstalled()
    {
        var stored = Prefs.GetString(RecordKey, "");
        if (stored.Length == 0) return null;
        byte[] json;
        try
        {
            json = Convert.FromBase64String(stored);
        }
        catch (FormatException)
        {
            json = [];
        }
        var record = Read(json, Prefs.GetString(SignatureKey, ""), out var problem);
        if (record == null) Log.Warning("the installed " + ReleaseRecord.FileName + " is not used: " + problem);
        return record;
    }
}
