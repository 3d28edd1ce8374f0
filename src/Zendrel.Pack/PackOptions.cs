namespace Zendrel.Pack;

/// <summary>What to build: the source folder, the output folder, the players' and the packing settings, and the two switches.</summary>
public sealed record PackOptions(string Source, string Output, DeploymentSettings Settings, PackingSettings Packing)
{
    /// <summary>Compile scripts to bytecode and encrypt them as ".luac" instead of copying them as ".lua".</summary>
    public bool EncryptScripts { get; init; }

    /// <summary>Write the player's "Config/config.xml" enciphered with the configuration key instead of plain.</summary>
    public bool EncipherConfig { get; init; }

    /// <summary>The least release number of the record: the first build into a new output folder starts there, so that
    /// players who accepted a release built elsewhere accept this one.</summary>
    public int FirstRelease { get; init; } = 1;

    /// <summary>Told of every step of the build, on the building thread.</summary>
    public Action<PackProgress>? Progress { get; init; }
}

/// <summary>One step of a build: <paramref name="Done"/> of <paramref name="Total"/> items of a stage ("hall", "Game_1", "packages").</summary>
public readonly record struct PackProgress(string Stage, int Done, int Total, string Item);
