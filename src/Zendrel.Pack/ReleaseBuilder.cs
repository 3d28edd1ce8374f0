using System.Text;

namespace Zendrel.Pack;

/// <summary>
/// Collects what the release record binds while a build publishes it (lists, packages, package digests, the game
/// configuration, the roots' versions) and publishes the record, and its signature when the build signs, after
/// everything it names. The release number stays while the record's content does, and grows by one when it changes.
/// </summary>
sealed class ReleaseBuilder(StagedOutput output)
{
    public const string SignaturePath = ReleaseRecord.FileName + ContentSignature.Ending;

    readonly Dictionary<string, string> digests = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> games = [];
    int hall;

    /// <summary>Publishes <paramref name="data"/> as <paramref name="outputRelative"/> and binds it into the record.</summary>
    public void Write(string outputRelative, string workRelative, byte[] data)
    {
        output.Write(outputRelative, workRelative, data);
        Bind(outputRelative, data);
    }

    /// <summary>Binds a file published by other means.</summary>
    public void Bind(string outputRelative, byte[] data) => digests[outputRelative] = ReleaseRecord.Digest(data);

    public void Version(SourceRoot root, int version)
    {
        if (root.IsHall) hall = version;
        else games[root.GameId] = version;
    }

    public ReleaseRecord Publish(int firstRelease, PackSigner? signer)
    {
        var release = new ReleaseRecord(firstRelease, hall, games, digests);
        var previous = output.ReadOutputBytes(ReleaseRecord.FileName) is { } bytes && ReleaseRecord.TryParse(bytes, out var read, out _) ? read : null;
        if (previous != null)
        {
            var same = SameContent(previous with { Release = 0 }, release with { Release = 0 });
            release = release with { Release = Math.Max(firstRelease, same ? previous.Release : checked(previous.Release + 1)) };
        }
        var json = release.ToJson();
        output.Write(ReleaseRecord.FileName, "release/" + ReleaseRecord.FileName, json);
        if (signer != null) output.Write(SignaturePath, "release/" + SignaturePath, Encoding.ASCII.GetBytes(signer.Sign(json)));
        return release;
    }

    /// <summary>Writes <paramref name="release"/> over the record of a finished output, and its signature when signing.</summary>
    public static void Replace(string output, ReleaseRecord release, PackSigner? signer)
    {
        var json = release.ToJson();
        Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(output, ReleaseRecord.FileName), json);
        var signature = Path.Combine(output, SignaturePath);
        if (signer != null) Zendrel.Engine.AtomicFile.WriteAllBytes(signature, Encoding.ASCII.GetBytes(signer.Sign(json)));
        else File.Delete(signature);
    }

    static bool SameContent(ReleaseRecord a, ReleaseRecord b) => a.ToJson().AsSpan().SequenceEqual(b.ToJson());
}
