/*
 * Checks the two texts generated from the binding descriptions, a Markdown reference and a Lua
 * annotation file. One test compares the files in the repository with fresh output; the others
 * examine fresh output itself, by running the annotations in a Lua VM and by searching the
 * reference for headings and sample lines. The tests share the descriptions in Classes and only
 * read them.
 */
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The generated reference and editor annotations: current with the bindings, and the annotations a Lua
/// file that declares every bound class and function.</summary>
public sealed class ScriptApiFilesTests
{
    static readonly LuaApiClass[] Classes = ScriptApi.Classes();

    static string RepositoryFile(string relative)
    {
        // Climbs from the test binaries to the first folder that holds Zendrel.sln; above the
        // drive root Parent is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zendrel.sln"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData(ScriptApi.ReferenceFile)]
    [InlineData(ScriptApi.AnnotationFile)]
    public void The_committed_files_are_what_the_bindings_generate(string file)
    {
        var expected = file.EndsWith(".md") ? LuaApiMarkdown.Write(Classes) : LuaApiAnnotations.Write(Classes);

        // The comparison is exact, so a difference in line endings alone also fails.
        Assert.True(expected == File.ReadAllText(RepositoryFile(file)), file + " is stale: build the solution to rewrite it");
    }

    [Fact]
    public void The_annotations_load_as_Lua_and_declare_every_class_and_function()
    {
        var text = LuaApiAnnotations.Write(Classes);
        using var vm = new LuaVm(new LuaFileLoader());
        vm.Start();
        // Writes one "path kind" pair per line, such as "Zendrel.Util table", for the Lua code
        // below to split. Members named New are left out.
        var expected = string.Join("\n", Classes.SelectMany(c =>
            c.Members.Where(m => m.Kind is LuaApiMemberKind.Method or LuaApiMemberKind.Constructor && m.Name != "New")
                .Select(m => c.ScriptName + "." + m.Name + " function")
                .Prepend(c.ScriptName + " table"))
            .Concat(["UpdateBeat table", "LateUpdateBeat table", "FixedUpdateBeat table", "coroutine.start function", "coroutine.wait function"]));

        // The annotations run in an environment that holds just an empty coroutine table, so a
        // name found there was declared by them and not by the VM. A load failure returns its
        // message, which then shows up in the comparison with the empty string.
        var missing = vm.DoBytes(System.Text.Encoding.UTF8.GetBytes("""
            local source, expected = ...
            local env = { coroutine = {} }
            local chunk, problem = load(source, '=zendrel.lua', 't', env)
            if not chunk then return problem end
            chunk()
            local missing = {}
            for path, kind in expected:gmatch('([^ \n]+) (%a+)') do
                local v = env
                for part in path:gmatch('[^.]+') do v = type(v) == 'table' and v[part] or nil end
                if type(v) ~= kind then missing[#missing + 1] = path end
            end
            return table.concat(missing, ' ')
            """), "=check", [text, expected])![0];

        Assert.Equal("", missing);
        Assert.StartsWith("---@meta\n", text);
        var declared = text.Split('\n').Where(l => l.StartsWith("---@class ")).Select(l => l[10..].Split(' ')[0]).ToHashSet();
        // Base classes must be declared too; OfType drops the null of a class without a base.
        var undeclared = Classes.Select(c => c.ScriptName).Concat(Classes.Select(c => c.Base).OfType<string>())
            .Where(n => !declared.Contains(n)).ToList();
        Assert.Empty(undeclared);
    }

    [Fact]
    public void The_reference_has_a_section_with_the_call_shapes_of_every_class()
    {
        var text = LuaApiMarkdown.Write(Classes);

        var sections = text.Split('\n').Where(l => l.StartsWith("## ")).Select(l => l[3..]).ToHashSet();
        var missing = Classes.Select(c => c.ScriptName).Where(n => !sections.Contains(n)).ToList();
        Assert.Empty(missing);
        Assert.Contains("- `Zendrel.Util.GetComponent(go: SceneObject, classname: string)` → `Component?`", text);
        Assert.Contains("- `obj:DoFile(filename: string)` — Runs the module", text);
        Assert.Contains("- `Zendrel.LuaManager.Instance`: `Zendrel.LuaManager?` (read-only)", text);
    }
}
