/*
 * Checks the server's dependencies in two ways: by the references recorded in its assembly, and by
 * the native files under the folder the tests run from.
 */
namespace Zendrel.Server.Tests;

public class ServerOutputTests
{
    [Fact]
    public void The_server_links_only_the_formats_and_ships_no_window_or_Lua_library()
    {
        var linked = typeof(ReferencePlatform).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Zendrel.Formats", linked);
        Assert.DoesNotContain(linked, name => name is "Zendrel.Client" or "Zendrel.Engine" or "Zendrel.Lua" or "KeraLua" or "Raylib-cs");

        // Subfolders count too, as native libraries are often placed in one per platform.
        var natives = Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories)
            .Select(Path.GetFileName)
            .Where(name => name!.Contains("raylib", StringComparison.OrdinalIgnoreCase) || name.Contains("lua54", StringComparison.OrdinalIgnoreCase))
            .ToList();
        Assert.Empty(natives);
    }
}
