namespace Zendrel.Pack.Tests;

public sealed class SigningTests : IDisposable
{
    static readonly string[] Signed =
        ["Game_1/files.txt", "Game_2/files.txt", "Zips/Game_1.zip", "Zips/Game_2.zip", "Zips/hall.zip", "files.txt"];

    readonly PackSource _source = new();
    (string Private, string Public) _pair = ContentSignature.NewKeyPair();

    public SigningTests() => _source.Packing.SigningKey = _pair.Private;

    public void Dispose() => _source.Dispose();

    bool Holds(string relative, string publicKey)
    {
        using var key = ContentSignature.TryImportPublicKey(publicKey)!;
        return ContentSignature.Verify(key, File.ReadAllBytes(_source.OutputPath(relative)),
            File.ReadAllText(_source.OutputPath(relative + ContentSignature.Ending)));
    }

    [Fact]
    public void EveryListAndPackageGetsOneLineSignatureThatHoldsForItsBytes()
    {
        _source.Build();

        var signatures = _source.Snapshot().Keys.Where(k => k.EndsWith(ContentSignature.Ending, StringComparison.Ordinal));
        Assert.Equal(Signed.Select(s => s + ContentSignature.Ending).Order(StringComparer.Ordinal), signatures.Order(StringComparer.Ordinal));
        foreach (var path in Signed)
        {
            Assert.True(Holds(path, _pair.Public), path);
            Assert.Single(File.ReadAllText(_source.OutputPath(path + ContentSignature.Ending)).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        using var package = System.IO.Compression.ZipFile.OpenRead(_source.OutputPath("Zips/Game_1.zip"));
        Assert.DoesNotContain(package.Entries, e => e.FullName.EndsWith(ContentSignature.Ending, StringComparison.Ordinal));
        Assert.DoesNotContain(_source.Packing.SigningKey, File.ReadAllText(_source.OutputPath("Config/gameconfig.xml")));
    }

    [Fact]
    public void AnUnchangedRebuildKeepsEverySignatureAndAChangeResignsOnlyWhatChanged()
    {
        _source.Build();
        var first = _source.Snapshot();
        _source.AgeOutput();

        var report = _source.Build();

        Assert.Empty(report.Written);
        foreach (var (path, (bytes, _)) in _source.Snapshot())
            Assert.True(first[path].Bytes.AsSpan().SequenceEqual(bytes), path + " changed");

        _source.Write("games/Game_1/Textures/readme.txt", "game one, second edition");
        report = _source.Build();

        Assert.Equal(["Game_1/files.txt.sig", "Zips/Game_1.zip.sig"],
            report.Written.Where(w => w.EndsWith(ContentSignature.Ending, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.All(Signed, path => Assert.True(Holds(path, _pair.Public), path));
    }

    [Fact]
    public void ANewKeyResignsEverythingAndNoKeyRemovesTheSignatures()
    {
        _source.Build();
        _pair = ContentSignature.NewKeyPair();
        _source.Packing.SigningKey = _pair.Private;

        var report = _source.Build();

        Assert.All(Signed, path => Assert.Contains(path + ContentSignature.Ending, report.Written));
        Assert.All(Signed, path => Assert.True(Holds(path, _pair.Public), path));

        _source.Packing.SigningKey = "";
        report = _source.Build();

        Assert.Equal(Signed.Select(s => s + ContentSignature.Ending).Order(StringComparer.Ordinal), report.Removed.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ABadSigningKeyRefusesTheBuildNamingTheKeyAndNotItsValue()
    {
        _source.Packing.SigningKey = _pair.Public;

        var e = Assert.Throws<PackException>(() => _source.Build());

        Assert.Contains("packing settings: signingKey", e.Message);
        Assert.DoesNotContain(_pair.Public, e.Message);
        Assert.False(Directory.Exists(_source.Output));
    }
}
