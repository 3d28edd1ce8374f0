using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests.Rendering;

/// <summary>Window screenshots kept beside the test binaries, in "screenshots", to look at.</summary>
public static class Screenshots
{
    public static void Save(Image shot, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, name));
    }
}
