namespace Zendrel.Engine;

/// <summary>The running host's quality level, 0 (fastest) to <see cref="HighestLevel"/>.</summary>
public static class QualitySettings
{
    public const int HighestLevel = 5;

    public static int Level => EngineHost.Require().QualityLevel;

    /// <summary>Sets the level, clamped to the known levels.</summary>
    public static void SetLevel(int level) => EngineHost.Require().QualityLevel = Math.Clamp(level, 0, HighestLevel);
}
