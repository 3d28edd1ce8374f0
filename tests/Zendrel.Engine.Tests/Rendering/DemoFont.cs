using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>The committed demo font, found by walking up from the test binaries to the repository root.</summary>
internal static class DemoFont
{
    private static readonly Lazy<byte[]> Bytes = new(() => File.ReadAllBytes(FindPath()));

    public static byte[] Data => Bytes.Value;

    public static Font Create(int pageSize = Font.DefaultPageSize) => new(Data, pageSize);

    private static string FindPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", "wqy-microhei.ttf");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("demo font not found above " + AppContext.BaseDirectory);
    }
}
