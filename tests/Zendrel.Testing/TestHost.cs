using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;

namespace Zendrel.Testing;

/// <summary>A headless host on a stepped clock with a temporary data folder and a memory log sink.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(IDisplay? display = null, Zendrel.Engine.Rendering.IFrameRenderer? renderer = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("zendrel-engine-").FullName;
        StreamingAssetsFolder = Directory.CreateTempSubdirectory("zendrel-streaming-").FullName;
        Log.AddSink(LogSink);
        Host = new EngineHost(new EngineHostOptions
        {
            Clock = Clock,
            Input = Input,
            Display = display,
            Renderer = renderer,
            PersistentDataPath = DataFolder,
            StreamingAssetsPath = StreamingAssetsFolder,
        });
    }

    public SteppedClock Clock { get; } = new();
    public InjectedInput Input { get; } = new();
    public MemoryLogSink LogSink { get; } = new();
    public EngineHost Host { get; }
    public string DataFolder { get; }
    /// <summary>An empty read-only content folder of the test's own.</summary>
    public string StreamingAssetsFolder { get; }

    public void Step(int frames = 1, float dt = 0.1f) => Host.Step(frames, dt);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogSink);
        DeleteFolder(DataFolder);
        DeleteFolder(StreamingAssetsFolder);
    }

    /// <summary>
    /// Removes a temporary folder. A background thread of the test (a download, the worker) may still be
    /// finishing a file in it, so a failed removal is retried briefly and then left to the system's clean-up.
    /// </summary>
    static void DeleteFolder(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 5)
            {
                Thread.Sleep(20);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}
