using System.Text.Json;

namespace Zendrel.Pack.Tests;

public class PackOutputTests
{
    [Fact]
    public void The_packer_links_only_the_formats_and_ships_no_window_library()
    {
        var linked = typeof(ContentPacker).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Zendrel.Formats", linked);
        Assert.DoesNotContain(linked, name => name is "Zendrel.Client" or "Zendrel.Engine" or "Zendrel.Lua" or "Raylib-cs");

        // What a build or publish of the packer carries, as its own dependency file lists it (this test
        // project links the client, so its folder is no witness).
        using var deps = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Zendrel.Pack.deps.json")));
        var libraries = deps.RootElement.GetProperty("targets").EnumerateObject().Single().Value.EnumerateObject().ToList();
        var names = libraries.Select(l => l.Name[..l.Name.IndexOf('/')]).ToList();
        Assert.Contains("Zendrel.Formats", names);
        Assert.DoesNotContain(names, name => name is "Zendrel.Client" or "Zendrel.Engine" or "Zendrel.Lua" or "Raylib-cs");

        var natives = libraries
            .SelectMany(l => (l.Value.TryGetProperty("runtimeTargets", out var targets) ? targets.EnumerateObject() : default)
                .Where(t => t.Value.GetProperty("assetType").GetString() == "native")
                .Select(t => (Library: l.Name[..l.Name.IndexOf('/')], File: Path.GetFileName(t.Name))))
            .ToList();
        Assert.DoesNotContain(natives, native => native.File.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        // The one Lua library is the compiler of KeraLua itself; signatures need libsodium.
        Assert.Equal(["KeraLua", "libsodium"], natives.Select(n => n.Library).Distinct().Order());
    }
}
