namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The limits LPeg 1.0 sets, with the same values.</summary>
internal static class LpegLimits
{
    /// <summary>Longest pattern a look-behind accepts.</summary>
    public const int MaxBehind = 255;

    /// <summary>Most Lua values one pattern refers to (capture values, functions, names).</summary>
    public const int MaxConstants = ushort.MaxValue;

    /// <summary>Deepest nesting of captures a match evaluates.</summary>
    public const int MaxCaptureNesting = 201;

    /// <summary>Most values that match-time captures of one match keep at a time.</summary>
    public const int MaxRunTimeValues = 32759;

    /// <summary>Default backtrack stack size (setmaxstack changes it).</summary>
    public const int DefaultMaxStack = 400;

    public const int MaxRules = 1000;
}
