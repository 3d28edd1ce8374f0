namespace Zendrel.Pack;

/// <summary>What a build produced (its roots and its release number) and what it changed in the output folder.</summary>
public sealed record PackReport(IReadOnlyList<RootReport> Roots, IReadOnlyList<string> Written, IReadOnlyList<string> Removed, int Release)
{
    public long Bytes => Roots.Sum(r => r.Bytes);
    public int Files => Roots.Sum(r => r.Files);
}

/// <summary>One content root: its version, its listed files and bytes, and the listed paths that are new, changed or gone.</summary>
public sealed record RootReport(string Name, int Version, int Files, long Bytes, IReadOnlyList<string> Changed)
{
    public bool IsChanged => Changed.Count > 0;
}
