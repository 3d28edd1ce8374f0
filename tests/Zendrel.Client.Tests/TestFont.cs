namespace Zendrel.Client.Tests;

/// <summary>The committed demo font, found by walking up from the test binaries to the repository root.</summary>
internal static class TestFont
{
    static readonly Lazy<byte[]> Data = new(() => File.ReadAllBytes(FindPath()));

    public static byte[] Bytes => Data.Value;

    static string FindPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", "wqy-microhei.ttf");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("demo font not found above " + AppContext.BaseDirectory);
    }
}
