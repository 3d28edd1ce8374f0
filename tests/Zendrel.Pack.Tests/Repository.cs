/*
 * Climbs from the test binaries' folder to the nearest folder that holds Zendrel.sln and keeps it
 * as Root.
 */
namespace Zendrel.Pack.Tests;

/// <summary>The checkout these tests run from.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Zendrel.sln"))) folder = folder.Parent!;
        return folder.FullName;
    }
}
