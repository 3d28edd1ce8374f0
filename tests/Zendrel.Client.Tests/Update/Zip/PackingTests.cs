/*
 * Tests the packing side of `ZipUtil`, together with its folder extractor and file lister, on a
 * small source tree written into a temporary folder. Most tests write the tree with `WriteSource`,
 * pack it, then read the archive back with SharpZipLib or extract it and compare names and bytes.
 * The `ZipFixture` of each test owns the folder and collects the log lines, and deletes the folder
 * when disposed.
 */
using ICSharpCode.SharpZipLib.Zip;

namespace Zendrel.Client.Tests;

public class PackingTests
{
    /// <summary>
    /// Writes three files: one at the top, one in a subfolder, and 50,000 bytes of noise in a
    /// folder with a Chinese name. The entry lists expected by the tests below depend on exactly
    /// this tree.
    /// </summary>
    static void WriteSource(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "lua", "大厅"));
        File.WriteAllText(Path.Combine(folder, "files.txt"), "lua/main.lua|abc|3");
        File.WriteAllText(Path.Combine(folder, "lua", "main.lua"), "print(1)");
        File.WriteAllBytes(Path.Combine(folder, "lua", "大厅", "big.bin"), ZipFixture.Noise(50_000));
    }

    static string[] EntryNames(string zip)
    {
        using var file = new ZipFile(zip);
        // Reads the data of each entry and checks its CRC, so a damaged archive fails here before
        // any names are compared.
        Assert.True(file.TestArchive(testData: true));
        // Sorting makes the result independent of the order in which files were packed. A
        // directory entry would appear in the list too, so the exact comparisons also show that
        // none is written.
        return file.Cast<ZipEntry>().Select(e => e.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void A_packed_folder_extracts_to_the_same_tree_below_the_prefix()
    {
        using var fx = new ZipFixture();
        WriteSource(fx.PathOf("hall"));
        Directory.CreateDirectory(fx.PathOf("out"));

        // With an empty archive name the source folder's name is used, giving "out/hall.zip"; the
        // test below passes "pack" and gets "out/pack.zip".
        ZipUtil.ZipDirectory("root", fx.PathOf("hall"), fx.PathOf("out"), "", IsEncrypt: false);

        var zip = fx.PathOf("out/hall.zip");
        Assert.Equal(["root/files.txt", "root/lua/main.lua", "root/lua/大厅/big.bin"], EntryNames(zip));
        Assert.Contains("fileName:root/lua/main.lua", fx.Lines);
        ZipUtil.UnzipFile(zip, fx.PathOf("data") + "/");
        foreach (var file in ZipFixture.Tree(fx.PathOf("hall")))
            Assert.Equal(File.ReadAllBytes(fx.PathOf("hall/" + file)), File.ReadAllBytes(fx.PathOf("data/root/" + file)));
    }

    [Fact]
    public void A_protected_archive_opens_only_with_the_deployment_password_and_never_logs_it()
    {
        using var fx = new ZipFixture();
        // `ZipDirectory` takes no password argument, so the current packing settings must be in
        // place before it runs.
        PackingSettings.Current = ClientHost.DemoPacking;
        var password = ClientHost.DemoPacking.ZipPassword;
        WriteSource(fx.PathOf("hall"));
        Directory.CreateDirectory(fx.PathOf("out"));

        ZipUtil.ZipDirectory("root", fx.PathOf("hall"), fx.PathOf("out"), "pack", IsEncrypt: true);

        using var zip = new ZipFile(fx.PathOf("out/pack.zip"));
        var entry = zip.GetEntry("root/lua/main.lua");
        Assert.True(entry.IsCrypted);
        // No password has been set on `zip` yet, so reading must fail; the kind of exception does
        // not matter.
        Assert.ThrowsAny<Exception>(() => new StreamReader(zip.GetInputStream(entry)).ReadToEnd());
        zip.Password = password;
        Assert.Equal("print(1)", new StreamReader(zip.GetInputStream(entry)).ReadToEnd());
        Assert.DoesNotContain(fx.Lines, l => l.Contains(password));
    }

    [Fact]
    public void A_missing_folder_is_refused_with_its_name()
    {
        using var fx = new ZipFixture();
        var missing = fx.PathOf("nowhere");
        var e = Assert.Throws<FileNotFoundException>(() => ZipUtil.ZipDirectory("x", missing, fx.Root, "", false));
        // The message says that the given directory does not exist.
        Assert.Equal("指定的目录: " + missing + " 不存在!", e.Message);
    }

    [Fact]
    public void A_game_package_has_its_single_top_folder()
    {
        using var fx = new ZipFixture();
        WriteSource(fx.PathOf("src"));

        // The third argument becomes the top folder of each entry, so "lua/main.lua" is stored as
        // "Game_12/lua/main.lua".
        ZipUtil.CreateZip(fx.PathOf("src"), fx.PathOf("Game_12.zip"), "Game_12");

        Assert.Equal(["Game_12/files.txt", "Game_12/lua/main.lua", "Game_12/lua/大厅/big.bin"], EntryNames(fx.PathOf("Game_12.zip")));
        Assert.Contains("file path:Game_12/lua/大厅/big.bin", fx.Lines);
        Assert.Contains(fx.Lines, l => l.StartsWith("文件夹 file=") && l.EndsWith("lua"));
        ZipUtil.UnzipFile(fx.PathOf("Game_12.zip"), fx.PathOf("data") + "/");
        Assert.Equal(["Game_12/files.txt", "Game_12/lua/main.lua", "Game_12/lua/大厅/big.bin"], ZipFixture.Tree(fx.PathOf("data")));
    }

    [Fact]
    public void A_dated_package_is_the_same_bytes_every_time_and_without_top_folder_has_its_entries_at_the_root()
    {
        using var fx = new ZipFixture();
        WriteSource(fx.PathOf("src"));
        // This is the earliest date that the DOS time field of a zip entry can hold.
        var date = new DateTime(1980, 1, 1);

        ZipUtil.CreateZip(fx.PathOf("src"), fx.PathOf("a.zip"), "", date);
        ZipUtil.CreateZip(fx.PathOf("src"), fx.PathOf("b.zip"), "", date);

        // Equal bytes need the same entry times and the same entry order in both runs; the fixed
        // date provides the first.
        Assert.Equal(File.ReadAllBytes(fx.PathOf("a.zip")), File.ReadAllBytes(fx.PathOf("b.zip")));
        Assert.Equal(["files.txt", "lua/main.lua", "lua/大厅/big.bin"], EntryNames(fx.PathOf("a.zip")));
        using var zip = new ZipFile(fx.PathOf("a.zip"));
        Assert.All(zip.Cast<ZipEntry>(), e => Assert.Equal(date, e.DateTime));
    }

    [Fact]
    public void The_folder_packer_recurses_and_filters_and_the_folder_extractor_takes_any_case_of_zip()
    {
        using var fx = new ZipFixture();
        WriteSource(fx.PathOf("src"));

        // This overload takes the target before the source, the reverse of the one above. The
        // pattern is a regular expression on file names that keeps "main.lua" and drops
        // "files.txt" and "big.bin".
        ZipUtil.CreateZip(fx.PathOf("all.Zip"), fx.PathOf("src"), recurse: true, @"\.lua$");
        Assert.Equal(["lua/main.lua"], EntryNames(fx.PathOf("all.Zip")));

        ZipUtil.ExtractZip(fx.PathOf("all.Zip"), fx.PathOf("out"), "");
        Assert.Equal(["lua/main.lua"], ZipFixture.Tree(fx.PathOf("out")));
    }

    /// <summary>
    /// Each row holds a label that only tells the cases apart, the call, the exception type and its
    /// text. The call receives the fixture as an argument because the test creates it later than
    /// the rows.
    /// </summary>
    public static TheoryData<string, Action<ZipFixture>, Type, string> BadArguments => new()
    {
        { "no source", fx => ZipUtil.CreateZip(fx.PathOf("a.zip"), "", true, ""), typeof(ArgumentNullException), "SourceZipDirectory" },
        { "no target", fx => ZipUtil.CreateZip("", fx.Root, true, ""), typeof(ArgumentNullException), "TargetZipName" },
        { "missing source", fx => ZipUtil.CreateZip(fx.PathOf("a.zip"), fx.PathOf("none"), true, ""), typeof(DirectoryNotFoundException), "SourceDirecotry" },
        { "not zip target", fx => ZipUtil.CreateZip(fx.PathOf("a.rar"), fx.Root, true, ""), typeof(ArgumentException), "TargetZipName  is not zip" },
        { "no archive", fx => ZipUtil.ExtractZip("", fx.Root, ""), typeof(ArgumentNullException), "ZIPFileName" },
        { "missing archive", fx => ZipUtil.ExtractZip(fx.PathOf("none.zip"), fx.Root, ""), typeof(FileNotFoundException), "zipFileName" },
        { "not zip archive", fx => ZipUtil.ExtractZip(fx.Archive("a.rar", ("x", [])), fx.Root, ""), typeof(ArgumentException), "ZipFileName is not Zip " },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Folder_packer_and_extractor_refuse_bad_arguments(string _, Action<ZipFixture> call, Type error, string text)
    {
        using var fx = new ZipFixture();
        // `Assert.Throws` wants the exact type, so an `ArgumentNullException` would not satisfy a
        // row that expects `ArgumentException`.
        var e = Assert.Throws(error, () => call(fx));
        // The runtime adds its own wording to the message of an `ArgumentNullException`, so its
        // parameter name is compared; other types are compared by the whole message.
        Assert.Equal(text, e is ArgumentNullException a ? a.ParamName : e.Message);
    }

    [Fact]
    public void The_folder_extractor_refuses_an_entry_outside_its_folder()
    {
        using var fx = new ZipFixture();
        var zip = fx.RawArchive("bad.zip", ("ok.txt", ZipFixture.Text("ok")), ("../escape.txt", ZipFixture.Text("bad")));

        Assert.Throws<ICSharpCode.SharpZipLib.Core.InvalidNameException>(() => ZipUtil.ExtractZip(zip, fx.PathOf("out"), ""));

        // "../escape.txt" seen from "out" is the fixture's root, so a file that got out would be
        // found here.
        Assert.False(File.Exists(fx.PathOf("escape.txt")));
    }

    [Fact]
    public void GetFiles_lists_every_file_of_every_subfolder()
    {
        using var fx = new ZipFixture();
        WriteSource(fx.PathOf("src"));
        var result = new List<FileInfo>();

        ZipUtil.GetFiles(new DirectoryInfo(fx.PathOf("src")), ref result);

        // `FileInfo.Name` is only the last part of the path, so the subfolders do not show, and
        // sorting removes any dependence on the walk order.
        Assert.Equal(["big.bin", "files.txt", "main.lua"], result.Select(f => f.Name).Order(StringComparer.Ordinal));
    }
}
