/*
 * Tests file lookup, decoding and error reporting of LuaFileLoader with real files in two
 * temporary directories. The constructor joins a ReversingLoader to a LuaVm and registers both
 * directories as search roots, the first ahead of the second. A test writes files with Write,
 * using Encode for .luac content, and then loads them with DoFile, which takes slash paths, or
 * Require, which takes dotted names. Failed loads are also checked for leaving the Lua stack at
 * its earlier height.
 */
using System.Text;

namespace Zendrel.Lua.Tests;

public sealed class LuaFileLoaderTests : IDisposable
{
    readonly string _root1 = Directory.CreateTempSubdirectory("zendrel-lua-").FullName;
    readonly string _root2 = Directory.CreateTempSubdirectory("zendrel-lua-").FullName;
    readonly ReversingLoader _loader = new();
    readonly LuaVm _vm;

    public LuaFileLoaderTests()
    {
        _vm = new LuaVm(_loader);
        _loader.AddSearchRoot(_root1);
        // The trailing slash is deliberate input: the expected patterns hold a single slash, so
        // the loader has to normalise the root.
        _loader.AddSearchRoot(_root2 + "/");
    }

    public void Dispose()
    {
        // The VM is closed before the directories its scripts came from are removed.
        _vm.Dispose();
        Directory.Delete(_root1, true);
        Directory.Delete(_root2, true);
    }

    void Write(string root, string relative, string text) => Write(root, relative, Encoding.UTF8.GetBytes(text));

    static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Reverses the UTF-8 bytes, not the characters. Reversal undoes itself, so Decode can apply
    /// the same step to get the source back.
    /// </summary>
    static byte[] Encode(string source) => Encoding.UTF8.GetBytes(source).Reverse().ToArray();

    [Fact]
    public void DefaultPathPatternsComeFirstAndThePackagePathIsEmptied()
    {
        var patterns = _loader.SearchPatterns;
        int ours = patterns.ToList().IndexOf(_root1 + "/?.lua");

        // IndexOf gives -1 for a missing pattern, so this one check proves both that the root was
        // added and that at least one default pattern stands before it.
        Assert.True(ours > 0);
        Assert.Contains("./?.lua", patterns.Take(ours));
        Assert.Equal([_root1 + "/?.lua", _root1 + "/?.luac", _root2 + "/?.lua", _root2 + "/?.luac"], patterns.Skip(ours));
        Assert.Equal("", _vm.DoString("return package.path")![0]);
    }

    [Fact]
    public void AddingARootTwiceKeepsOnePairAndRemovingDropsIt()
    {
        // A root accounts for two patterns, .lua and .luac, which is why removing it lowers the
        // count by 2. The two spellings, with and without the slash, must count as the same root.
        int before = _loader.SearchPatterns.Count;
        _loader.AddSearchRoot(_root1 + "/");
        _loader.AddSearchRoot(_root1);
        Assert.Equal(before, _loader.SearchPatterns.Count);

        _loader.RemoveSearchRoot(_root1);
        Assert.DoesNotContain(_root1 + "/?.lua", _loader.SearchPatterns);
        Assert.Equal(before - 2, _loader.SearchPatterns.Count);
    }

    [Theory]
    [InlineData("lua")]
    [InlineData("relative/dir")]
    [InlineData("")]
    public void ARootThatIsNotAbsoluteIsRefused(string root)
    {
        var error = Assert.Throws<ArgumentException>(() => _loader.AddSearchRoot(root));
        // The exact match holds only if the exception carries no parameter name, because .NET
        // would append that to Message.
        Assert.Equal(root + " is not a full path", error.Message);
    }

    [Fact]
    public void SourceUnderTheFirstRootWinsOverEncodedUnderTheSecond()
    {
        // Root order outranks file type: both patterns of the first root are tried before any of
        // the second.
        Write(_root1, "Logic/Hall.lua", "return 'first'");
        Write(_root2, "Logic/Hall.luac", Encode("return 'second'"));

        Assert.Equal(_root1 + "/Logic/Hall.lua", _loader.FindFile("Logic/Hall").Path);
        Assert.Equal("first", _vm.DoFile("Logic/Hall")![0]);
        Assert.Equal("first", _vm.Require("Logic.Hall"));
    }

    [Fact]
    public void EncodedFilesAreDecodedAndOnlyThey()
    {
        Write(_root2, "Only.luac", Encode("return 'decoded'"));
        Write(_root1, "Plain.lua", "return 'plain'");

        Assert.Equal("decoded", _vm.DoFile("Only")![0]);
        Assert.Equal("decoded", _vm.DoFile("Only.luac")![0]);
        Assert.Equal("decoded", _vm.Require("Only"));
        Assert.Equal("plain", _vm.DoFile("Plain.lua")![0]);
        // Distinct allows for the file being decoded on more than one of the three loads.
        // Plain.lua is absent from the list, so source files never went through Decode.
        Assert.Equal([_root2 + "/Only.luac"], _loader.Decoded.Distinct());
    }

    [Fact]
    public void ADecodingFailureNamesTheModuleAndTheFileForDoFileAndRequire()
    {
        Write(_root2, "Damaged.luac", [1, 2, 3]);
        // The height is compared again after both failures; a value left behind by each failed
        // load would slowly fill the stack.
        int top = _vm.State.GetTop();

        var viaDoFile = Assert.Throws<LuaScriptException>(() => _vm.DoFile("Damaged"));
        var viaRequire = Assert.Throws<LuaScriptException>(() => _vm.Require("Damaged"));

        Assert.Equal($"error loading module 'Damaged' from file '{_root2}/Damaged.luac':\n\tdamaged content", viaDoFile.Message);
        // Only containment is checked here, since the error from require may carry further text
        // around the loader's message.
        Assert.Contains($"error loading module 'Damaged' from file '{_root2}/Damaged.luac':\n\tdamaged content", viaRequire.Message);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void AMissingFileNamesEveryPlaceSearched()
    {
        var error = Assert.Throws<LuaScriptException>(() => _vm.DoFile("Common/Missing"));

        Assert.StartsWith("cannot open Common/Missing: No such file or directory", error.Message);
        Assert.Contains($"no file '{_root1}/Common/Missing.lua'", error.Message);
        Assert.Contains($"no file '{_root2}/Common/Missing.luac'", error.Message);
    }

    [Fact]
    public void RequireOfAMissingModuleListsThePlacesAndCompileErrorsAreReported()
    {
        // The lone operator is a syntax error, so this file is found but does not compile, unlike
        // Logic.Nowhere, which is not found at all.
        Write(_root1, "Broken.lua", "return +");
        int top = _vm.State.GetTop();

        var missing = Assert.Throws<LuaScriptException>(() => _vm.Require("Logic.Nowhere"));
        var broken = Assert.Throws<LuaScriptException>(() => _vm.Require("Broken"));

        Assert.Contains("module 'Logic.Nowhere' not found", missing.Message);
        Assert.Contains($"no file '{_root2}/Logic/Nowhere.luac'", missing.Message);
        Assert.Contains("error loading module 'Broken'", broken.Message);
        Assert.Contains("Broken.lua:1:", broken.Message);
        Assert.Equal(top, _vm.State.GetTop());
    }

    [Fact]
    public void RequiredModulesRunOnceAndSeeTheirName()
    {
        // The global runs counts executions. The second require returns the cached table, so a ==
        // b holds and runs stays at 1. The ... receives the module name as given to require, with
        // its dot.
        Write(_root1, "Common/Counter.lua", "runs = (runs or 0) + 1 return { name = ... }");

        Assert.Equal(new object?[] { "Common.Counter", true, 1L },
            _vm.DoString("local a = require('Common.Counter') local b = require('Common.Counter') return a.name, a == b, runs"));
    }

    [Fact]
    public void ReadFileReturnsStoredBytesOrNull()
    {
        Write(_root2, "Data.luac", [1, 2, 3]);

        // The bytes come back in stored order although the file is a .luac, so ReadFile does not
        // decode. A missing file gives null, not an exception.
        Assert.Equal([1, 2, 3], _loader.ReadFile("Data"));
        Assert.Null(_loader.ReadFile("Absent"));
    }

    sealed class ReversingLoader : LuaFileLoader
    {
        public List<string> Decoded { get; } = new();

        protected override byte[] Decode(byte[] bytes, string path)
        {
            // Throws before the path is recorded, so Decoded lists only files that were decoded
            // successfully.
            if (path.Contains("Damaged")) throw new InvalidDataException("damaged content");
            Decoded.Add(path);
            return bytes.Reverse().ToArray();
        }
    }

    [Theory]
    // A '#' first line is dropped but its line end kept, so errors name the file's own line numbers.
    [InlineData("#!/usr/bin/env lua\nreturn 'hashed'", "hashed")]
    [InlineData("\uFEFF# with a byte-order mark\nreturn 'marked'", "marked")]
    [InlineData("#only a comment line", null)]
    [InlineData("return '#not first'", "#not first")]
    public void AFirstLineStartingWithHashIsSkippedByDoFileAndRequire(string source, string? expected)
    {
        Write(_root1, "Hashed.lua", source);
        Assert.Equal(expected, _vm.DoFile("Hashed")?[0]);
        // A module that returns nothing is recorded by require as true, while DoFile gives null
        // for the same file.
        Assert.Equal(expected ?? (object)true, _vm.Require("Hashed"));
        // Stored in reverse, this file has its '#' line at the end, so the line can be recognised
        // only after decoding.
        Write(_root1, "Encoded.luac", Encode(source));
        Assert.Equal(expected, _vm.DoFile("Encoded.luac")?[0]);
    }

    [Fact]
    public void ErrorsAfterAHashLineCarryTheFilesLineNumber()
    {
        Write(_root1, "Failing.lua", "#!/usr/bin/env lua\n\nerror('here')");
        var error = Assert.Throws<LuaScriptException>(() => _vm.DoFile("Failing"));
        Assert.Equal("Failing.lua:3: here", error.Message);
    }

    [Fact]
    public void RequireLooksInPackagePreloadBeforeTheFiles()
    {
        Write(_root1, "Both.lua", "return 'file'");
        // The file Both.lua exists as well, so the result reveals which source was asked first.
        // Lua passes the module name to the preload function.
        _vm.DoString("package.preload.Both = function(name) return 'preloaded ' .. name end");
        Assert.Equal("preloaded Both", _vm.Require("Both"));
    }
}
