/*
 * Checks the release record and its signature against the files a build leaves on disk. The
 * constructor puts a fresh private key into the packing settings, and the helpers Record and
 * SignatureHolds read the published files back. Tests then change content, configuration or key,
 * build again and compare release number, digests and signature. Since xUnit makes a new instance
 * for each test case, no key or output carries over between them.
 */
namespace Zendrel.Pack.Tests;

/// <summary>The signed release record: what it binds, its number, its signature, and builds that repeat byte for byte.</summary>
public sealed class SigningTests : IDisposable
{
    /// <summary>
    /// In ordinal order, because tests compare it with sorted keys. The hall has only a zip here,
    /// whereas each game has a digest file too.
    /// </summary>
    static readonly string[] Bound =
        ["Config/gameconfig.xml", "Game_1/files.txt", "Game_2/files.txt", "Zips/Game_1.txt", "Zips/Game_1.zip", "Zips/Game_2.txt", "Zips/Game_2.zip", "Zips/hall.zip", "files.txt"];

    const string Signature = ReleaseRecord.FileName + ContentSignature.Ending;

    readonly PackSource _source = new();
    (string Private, string Public) _pair = ContentSignature.NewKeyPair();

    public SigningTests() => _source.Packing.SigningKey = _pair.Private;

    public void Dispose() => _source.Dispose();

    ReleaseRecord Record(string? output = null)
    {
        var root = output ?? _source.Output;
        var json = File.ReadAllBytes(Path.Combine(root, ReleaseRecord.FileName));
        Assert.True(ReleaseRecord.TryParse(json, out var record, out var problem), problem);
        return record!;
    }

    bool SignatureHolds(string publicKey) =>
        ContentSignature.Verify(ContentSignature.TryImportPublicKey(publicKey)!, File.ReadAllBytes(_source.OutputPath(ReleaseRecord.FileName)),
            File.ReadAllText(_source.OutputPath(Signature)));

    [Fact]
    public void A_signed_build_publishes_one_record_naming_the_digest_of_every_list_package_and_configuration_and_the_versions()
    {
        var report = _source.Build();

        var record = Record();
        Assert.Equal(1, report.Release);
        Assert.Equal(1, record.Release);
        Assert.Equal(Bound, record.Digests.Keys.Order(StringComparer.Ordinal));
        foreach (var path in Bound)
            Assert.Equal(ReleaseRecord.Digest(File.ReadAllBytes(_source.OutputPath(path))), record.Digests[path]);
        Assert.Equal(1, record.HallVersion);
        // The keys are the numbers from the folder names, so Game_1 is entry 1.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 1 }, record.GameVersions);
        Assert.True(SignatureHolds(_pair.Public));
        Assert.Equal([Signature], _source.Snapshot().Keys.Where(k => k.EndsWith(ContentSignature.Ending, StringComparison.Ordinal)));
        Assert.Single(File.ReadAllText(_source.OutputPath(Signature)).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(_pair.Private, File.ReadAllText(_source.OutputPath("Config/gameconfig.xml")));
        using var package = System.IO.Compression.ZipFile.OpenRead(_source.OutputPath("Zips/hall.zip"));
        // The record contains the digest of hall.zip, so it cannot be inside that package. The
        // prefix also covers the signature file, whose name begins the same way.
        Assert.DoesNotContain(package.Entries, e => e.FullName.StartsWith("release.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_clean_builds_of_copies_of_the_source_in_different_folders_are_byte_identical(bool encryptScripts)
    {
        using var other = new PackSource();
        // Both sources need the same private key, or their signatures would differ. Equal bytes
        // then also mean that signing the same record twice gives the same signature.
        other.Packing.SigningKey = _pair.Private;

        _source.Build(encryptScripts);
        other.Build(encryptScripts);

        var first = _source.Snapshot();
        var second = other.Snapshot();
        Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, (bytes, _)) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[path].Bytes), path + " differs");
    }

    [Fact]
    public void The_release_number_stays_on_an_unchanged_rebuild_and_grows_by_one_with_each_change_of_what_it_binds()
    {
        _source.Build();
        _source.AgeOutput();

        var unchanged = _source.Build();
        Assert.Equal(1, unchanged.Release);
        Assert.Empty(unchanged.Written);

        _source.Write("games/Game_1/Textures/readme.txt", "game one, second edition");
        var gameChanged = _source.Build();
        Assert.Equal(2, gameChanged.Release);
        Assert.Equal(2, Record().GameVersions[1]);
        // Nothing of the hall or Game_2 is here. The record and its signature follow because the
        // list, package and digest file of Game_1 are bound by it.
        Assert.Equal(["Game_1/ResVersion.txt", "Game_1/Textures/readme.txt", "Game_1/files.txt", "Zips/Game_1.txt", "Zips/Game_1.zip", ReleaseRecord.FileName, Signature],
            gameChanged.Written.Order(StringComparer.Ordinal));
        Assert.True(SignatureHolds(_pair.Public));

        _source.Settings.Servers.ChatPort = 7102;
        var configChanged = _source.Build();
        Assert.Equal(3, configChanged.Release);
        // The chat port is in the configuration only, so the release moves from 2 to 3 while the
        // hall stays at 1 and the games at 2 and 1.
        Assert.Equal((1, 2, 1), (Record().HallVersion, Record().GameVersions[1], Record().GameVersions[2]));

        // Nothing has changed since release 3, so the rise to 10 comes from FirstRelease alone.
        var raised = ContentPacker.Build(new PackOptions(_source.Source, _source.Output, _source.Settings, _source.Packing) { FirstRelease = 10 });
        Assert.Equal(10, raised.Release);
        Assert.Equal(10, Record().Release);
    }

    [Fact]
    public void A_new_key_signs_the_record_again_and_no_key_leaves_it_unsigned()
    {
        _source.Build();
        _pair = ContentSignature.NewKeyPair();
        _source.Packing.SigningKey = _pair.Private;

        var report = _source.Build();

        // The record does not depend on the key, so only the signature is written again and the
        // release number stays at 1.
        Assert.Equal([Signature], report.Written);
        Assert.True(SignatureHolds(_pair.Public));

        _source.Packing.SigningKey = "";
        report = _source.Build();

        // Building without a key removes the old signature and keeps the record.
        Assert.Equal([Signature], report.Removed);
        Assert.Equal(1, Record().Release);
    }

    [Fact]
    public void Replacing_the_game_configuration_binds_it_into_the_next_release_signed_again()
    {
        _source.Build();
        // Read before the replacement, which writes the next record over this one in the output
        // folder.
        var before = Record();
        _source.Settings.Servers.ZPort = 7203;

        ContentPacker.ReplaceGameConfig(_source.Output, _source.Settings, _source.Packing);

        var after = Record();
        var config = File.ReadAllBytes(_source.OutputPath(ContentPacker.GameConfigPath));
        Assert.Contains("7203", System.Text.Encoding.UTF8.GetString(config));
        Assert.Equal(before.Release + 1, after.Release);
        Assert.Equal(ReleaseRecord.Digest(config), after.Digests[ContentPacker.GameConfigPath]);
        // Leaving the configuration out on both sides shows that the other digests were carried
        // over unchanged.
        Assert.Equal(before.Digests.Where(d => d.Key != ContentPacker.GameConfigPath), after.Digests.Where(d => d.Key != ContentPacker.GameConfigPath));
        Assert.True(SignatureHolds(_pair.Public));

        // The second call produces the same configuration, so the release number must not grow
        // again.
        ContentPacker.ReplaceGameConfig(_source.Output, _source.Settings, _source.Packing);
        Assert.Equal(after.Release, Record().Release);
    }

    [Fact]
    public void A_bad_signing_key_refuses_the_build_naming_the_key_and_not_its_value()
    {
        // The public half is a well-formed key of the wrong kind, so the refusal cannot rest on
        // unreadable text alone.
        _source.Packing.SigningKey = _pair.Public;

        var e = Assert.Throws<PackException>(() => _source.Build());

        Assert.Contains("packing settings: signingKey", e.Message);
        Assert.DoesNotContain(_pair.Public, e.Message);
        // The output folder does not exist, so the key is checked before anything is written.
        Assert.False(Directory.Exists(_source.Output));
    }
}
