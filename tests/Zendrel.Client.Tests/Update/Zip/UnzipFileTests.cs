/*
 * Tests `ZipUtil.UnzipFile`: where entries land, what it overwrites, and what remains when it
 * stops early. The tests build archives with `ZipFixture`, extract into a "data" folder or the
 * fixture's root, and compare the resulting file tree. Damaged input and write failures show up as
 * a log line and not as an exception, so those tests read the fixture's log; a missing archive
 * does throw.
 */
namespace Zendrel.Client.Tests;

public class UnzipFileTests
{
    [Fact]
    public void Entries_map_to_files_below_the_folder_and_nothing_lands_outside_it()
    {
        using var fx = new ZipFixture();
        // A colon becomes "$", so "lua/a:b/x.lua" lands in "lua/a$b" and "C:/windows.txt" stays
        // below the target as "C$/windows.txt". Entries that climb out, with either slash, or that
        // start at the root are skipped while the rest still extract. "lua/../../escape2.txt" goes
        // down one level and up two, ending one above the target.
        var zip = fx.RawArchive("hall.zip",
            ("files.txt", ZipFixture.Text("list")),
            ("lua/a:b/x.lua", ZipFixture.Text("x")),
            ("empty/", []),
            ("../escape.txt", ZipFixture.Text("bad")),
            ("lua/../../escape2.txt", ZipFixture.Text("bad")),
            ("..\\escape3.txt", ZipFixture.Text("bad")),
            ("/tmp/zendrel-absolute-entry.txt", ZipFixture.Text("bad")),
            ("C:/windows.txt", ZipFixture.Text("bad")));
        var target = fx.PathOf("data") + "/";

        ZipUtil.UnzipFile(zip, target);

        Assert.Equal(["C$/windows.txt", "files.txt", "lua/a$b/x.lua"], ZipFixture.Tree(fx.PathOf("data")));
        Assert.False(Directory.Exists(fx.PathOf("data/empty")));
        // One level above "data" is the fixture's root, so an escaped file would appear beside the
        // archive.
        Assert.Equal(["data", "hall.zip"], Directory.GetFileSystemEntries(fx.Root).Select(Path.GetFileName).Order());
        Assert.False(File.Exists("/tmp/zendrel-absolute-entry.txt"));
        Assert.Contains("UnzipFile=>" + zip + " dirpath=>" + target, fx.Lines);
    }

    [Fact]
    public void Chinese_names_are_read_as_utf8_without_the_unicode_flag()
    {
        using var fx = new ZipFixture();
        // `Archive` stores UTF-8 names with the Unicode flag off, so the extractor has to choose
        // UTF-8 itself or the Chinese names come out garbled.
        var zip = fx.Archive("game.zip", ("Game_12/大厅/名字.lua", ZipFixture.Text("中文")), ("Game_12/files.txt", ZipFixture.Text("list")));

        ZipUtil.UnzipFile(zip, fx.Root + "/");

        Assert.Equal("中文", File.ReadAllText(fx.PathOf("Game_12/大厅/名字.lua")));
        Assert.Equal(["Game_12/files.txt", "Game_12/大厅/名字.lua", "game.zip"], ZipFixture.Tree(fx.Root));
    }

    [Fact]
    public void Extracting_over_content_replaces_same_names_and_keeps_the_rest()
    {
        using var fx = new ZipFixture();
        Directory.CreateDirectory(fx.PathOf("data/lua"));
        // The old text is longer on purpose. Writing over it without truncating would leave "new
        // main, longer than the new one".
        File.WriteAllText(fx.PathOf("data/lua/main.lua"), "old main, longer than the new one");
        File.WriteAllText(fx.PathOf("data/lua/keep.lua"), "kept");
        var zip = fx.Archive("p.zip", ("lua/main.lua", ZipFixture.Text("new")));

        ZipUtil.UnzipFile(zip, fx.PathOf("data") + "/");

        Assert.Equal("new", File.ReadAllText(fx.PathOf("data/lua/main.lua")));
        Assert.Equal("kept", File.ReadAllText(fx.PathOf("data/lua/keep.lua")));
        Assert.Equal(["lua/keep.lua", "lua/main.lua"], ZipFixture.Tree(fx.PathOf("data")));
    }

    [Fact]
    public void A_truncated_archive_keeps_the_whole_files_logs_and_leaves_no_partial_file()
    {
        using var fx = new ZipFixture();
        // Noise does not compress, so half of the archive's length falls inside "big.bin": "a.txt"
        // is whole, "big.bin" is cut and "z.txt" is gone.
        var big = ZipFixture.Noise(200_000);
        var zip = fx.Archive("cut.zip", ("a.txt", ZipFixture.Text("first")), ("lua/big.bin", big), ("z.txt", ZipFixture.Text("last")));
        var length = new FileInfo(zip).Length;
        // The stream must be closed before the extraction opens the same file.
        using (var file = File.OpenWrite(zip)) file.SetLength(length / 2);

        ZipUtil.UnzipFile(zip, fx.PathOf("data") + "/");

        Assert.Equal(["a.txt"], ZipFixture.Tree(fx.PathOf("data")));
        Assert.Equal("first", File.ReadAllText(fx.PathOf("data/a.txt")));
        Assert.Contains(fx.Lines, l => l.StartsWith("解压出错!! ex:"));
    }

    [Fact]
    public void A_write_failure_ends_the_extraction_keeping_the_files_before_it()
    {
        using var fx = new ZipFixture();
        // A directory already has the name of the second entry, so creating that file fails.
        Directory.CreateDirectory(fx.PathOf("data/blocked"));
        var zip = fx.Archive("p.zip",
            ("first.txt", ZipFixture.Noise(10_000)), ("blocked", ZipFixture.Text("x")), ("later.txt", ZipFixture.Text("later")));

        ZipUtil.UnzipFile(zip, fx.PathOf("data") + "/");

        // `Tree` lists files only, so the "blocked" directory does not show. The absence of
        // "later.txt" proves that extraction ends at the failure and does not skip past it.
        Assert.Equal(["first.txt"], ZipFixture.Tree(fx.PathOf("data")));
        // The default seed makes `Noise` return the same bytes for the same length, so they can be
        // generated again for comparison.
        Assert.Equal(ZipFixture.Noise(10_000), File.ReadAllBytes(fx.PathOf("data/first.txt")));
        Assert.Contains(fx.Lines, l => l.StartsWith("解压出错!! ex:"));
    }

    [Fact]
    public void A_file_that_is_not_an_archive_is_logged_and_writes_nothing()
    {
        using var fx = new ZipFixture();
        var path = Path.Combine(fx.Root, "junk.zip");
        // The first four bytes are the signature of a zip entry header, so the file looks like an
        // archive until the noise is read.
        File.WriteAllBytes(path, [.. "PK\x03\x04"u8, .. ZipFixture.Noise(500)]);

        ZipUtil.UnzipFile(path, fx.PathOf("data") + "/");

        // Either no folder or an empty one is accepted; the existence check comes first because
        // `Tree` throws on a missing folder.
        Assert.False(Directory.Exists(fx.PathOf("data")) && ZipFixture.Tree(fx.PathOf("data")).Length > 0);
        Assert.Contains(fx.Lines, l => l.StartsWith("解压出错!! ex:"));
    }

    [Fact]
    public void A_missing_archive_is_the_callers_error()
    {
        using var fx = new ZipFixture();
        Assert.Throws<FileNotFoundException>(() => ZipUtil.UnzipFile(fx.PathOf("none.zip"), fx.PathOf("data") + "/"));
    }

    [Fact]
    public void A_cancelled_extraction_stops_between_entries()
    {
        using var fx = new ZipFixture();
        var zip = fx.Archive("p.zip", ("a.txt", ZipFixture.Text("a")), ("b.txt", ZipFixture.Text("b")));
        using var cancel = new CancellationTokenSource();
        // Cancelling before the call means that no entry is started, so not even the target folder
        // appears. The call returns normally and logs no error.
        cancel.Cancel();

        ZipUtil.UnzipFile(zip, fx.PathOf("data") + "/", cancel.Token);

        Assert.False(Directory.Exists(fx.PathOf("data")));
        Assert.DoesNotContain(fx.Lines, l => l.StartsWith("解压出错"));
    }
}
