/*
 * Checks what a second build does to the output of the first: which files it rewrites, which it
 * removes and how the version numbers move. Each test builds a PackSource, changes something in
 * its source and builds again into the same output. Rewrites are detected by dating the output to
 * 2001 between the builds, so AgeOutput must run after the first build and before the second.
 */
namespace Zendrel.Pack.Tests;

public sealed class IncrementalBuildTests : IDisposable
{
    readonly PackSource _source = new();

    public void Dispose() => _source.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnchangedSourceGivesTheSameBytesAndRewritesNothing(bool encryptScripts)
    {
        _source.Build(encryptScripts);
        // The snapshot is taken before ageing because it serves only for the bytes; the 2001 dates
        // are read from the second snapshot.
        var first = _source.Snapshot();
        _source.AgeOutput();

        var report = _source.Build(encryptScripts);

        Assert.Empty(report.Written);
        Assert.Empty(report.Removed);
        Assert.All(report.Roots, r => Assert.False(r.IsChanged));
        var second = _source.Snapshot();
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (path, (bytes, written)) in second)
        {
            Assert.True(first[path].Bytes.AsSpan().SequenceEqual(bytes), path + " changed");
            // Equal bytes alone would not show a needless rewrite, so the write time must still be
            // the one AgeOutput set.
            Assert.True(written.Year == 2001, path + " was rewritten");
        }
    }

    [Fact]
    public void SameSourceGivesTheSameBytesInAnotherFolder()
    {
        _source.Build(encryptScripts: true);
        // The second output folder has no earlier build in it, so equal bytes mean that neither
        // the output path nor the time of the build leaks into the files.
        var other = Path.Combine(_source.Folder, "elsewhere");
        _source.Build(encryptScripts: true, output: other);
        var a = _source.Snapshot();
        var b = _source.Snapshot(other);
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (path, (bytes, _)) in a)
            Assert.True(bytes.AsSpan().SequenceEqual(b[path].Bytes), path + " differs");
    }

    [Fact]
    public void ChangedFileBumpsOnlyItsRootAndRewritesOnlyItselfTheListsThePackageAndTheRecord()
    {
        _source.Build();
        _source.AgeOutput();
        _source.Write("games/Game_1/Textures/readme.txt", "game one, second edition");

        var report = _source.Build();

        // A file whose year is no longer 2001 was written by the second build. Game_1's own
        // Main.lua, the hall's files and Game_2's files must be absent from this list.
        var rewritten = _source.Snapshot().Where(f => f.Value.Written.Year != 2001).Select(f => f.Key).Order(StringComparer.Ordinal);
        Assert.Equal(
            ["Game_1/ResVersion.txt", "Game_1/Textures/readme.txt", "Game_1/files.txt", "Zips/Game_1.txt", "Zips/Game_1.zip", "release.json"],
            rewritten);
        Assert.Equal("2", File.ReadAllText(_source.OutputPath("Game_1/ResVersion.txt")));
        Assert.Equal("1", File.ReadAllText(_source.OutputPath("ResVersion.txt")));
        Assert.Equal("1", File.ReadAllText(_source.OutputPath("Game_2/ResVersion.txt")));
        Assert.Equal(["Textures/readme.txt"], report.Roots.Single(r => r.Name == "Game_1").Changed);

        // A third build without a change must keep version 2: the number follows changes of
        // content, not the count of builds.
        _source.Build();
        Assert.Equal("2", File.ReadAllText(_source.OutputPath("Game_1/ResVersion.txt")));
    }

    [Fact]
    public void RemovedFileLeavesTheOutputAndCountsAsAChange()
    {
        _source.Build();
        File.Delete(Path.Combine(_source.Source, "hall/data/rooms.json"));

        var report = _source.Build();

        Assert.False(File.Exists(_source.OutputPath("data/rooms.json")));
        Assert.Contains("data/rooms.json", report.Removed);
        // The hall is published at the root of the output, so its version file has no folder in
        // front; the removal takes it from 1 to 2.
        Assert.Equal("2", File.ReadAllText(_source.OutputPath("ResVersion.txt")));
        Assert.DoesNotContain("data/rooms.json", File.ReadAllText(_source.OutputPath("files.txt")));
    }

    [Fact]
    public void VersionFileGivesTheFirstVersion()
    {
        _source.Write("games/Game_2/version.txt", "17");
        _source.Build();
        Assert.Equal("17", File.ReadAllText(_source.OutputPath("Game_2/ResVersion.txt")));
        // version.txt still says 17 at the second build, yet the result is 18: once a version has
        // been published, the next one counts on from it and the file no longer decides.
        _source.Write("games/Game_2/lua/Game_2/Main.lua", "return {}\n");
        _source.Build();
        Assert.Equal("18", File.ReadAllText(_source.OutputPath("Game_2/ResVersion.txt")));
    }
}
