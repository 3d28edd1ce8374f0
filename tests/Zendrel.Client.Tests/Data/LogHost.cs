using System.Diagnostics;
using System.Text;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>
/// A loading scene (for the message tip) with the log manager created on the "GameManager" object, its switches
/// on and no upload address, in a run of its own. Records every message tip shown.
/// </summary>
public sealed class LogHost : IDisposable
{
    public LogHost(bool writeLog = true)
    {
        Loading = new LoadingScene();
        LogManager.IsOpenWriteLog = writeLog;
        Manager = LogManager.Instance!;
    }

    public LoadingScene Loading { get; }
    public LogManager Manager { get; }
    public MemoryLogSink Log => Loading.Scene.Log;
    public string Folder => Manager.LogDirPath;

    /// <summary>The message tips shown while stepping, in order; a tip replaced within one frame is not seen.</summary>
    public List<string> Tips { get; } = [];

    public IEnumerable<string> Lines(LogKind kind) => Log.Entries.Where(e => e.Kind == kind).Select(e => e.Message);

    /// <summary>The current log file's text, read while the manager still has it open.</summary>
    public string FileText() => Read(Manager.logFilePath);

    public static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Writes an older log file into the log folder.</summary>
    public string WriteOldLog(string name, string text)
    {
        var path = Folder + name;
        File.WriteAllText(path, text);
        return path;
    }

    public void Step(int frames = 1, float dt = 1f / 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Loading.Step(1, dt);
            SampleTip();
        }
    }

    /// <summary>Notes the tip shown now; stepping does this after every frame.</summary>
    public void SampleTip()
    {
        var shown = Loading.Part("SystemTips").ActiveSelf;
        var text = Loading.Label("SystemTips/Label_Tips").Text;
        if (shown && (!tipShown || text != tipText)) Tips.Add(text);
        (tipShown, tipText) = (shown, text);
    }

    bool tipShown;
    string tipText = "";

    /// <summary>Steps until <paramref name="done"/>; web answers come from other threads.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var guard = Stopwatch.StartNew();
        while (!done())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("never reached: " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Loading.Dispose();
    }
}
