using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine;

/// <summary>What an <see cref="EngineHost"/> runs on. Leave a part null to run without it (headless, no input).</summary>
public sealed record EngineHostOptions
{
    public IClock Clock { get; init; } = new RealClock();
    public IInputSource? Input { get; init; }
    public IDisplay? Display { get; init; }
    public IFrameRenderer? Renderer { get; init; }
    /// <summary>Where audio sources play; a silent recorder when null.</summary>
    public Audio.IAudioOutput? Audio { get; init; }
    /// <summary>Overrides the per-user data folder.</summary>
    public string? PersistentDataPath { get; init; }
    /// <summary>Overrides the "StreamingAssets" folder next to the executable.</summary>
    public string? StreamingAssetsPath { get; init; }
    public float Dpi { get; init; } = 96f;
}
