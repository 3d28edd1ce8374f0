using System.Text;
using Mp3Tools;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A client host with the script host registered under "LuaScriptMgr" and helpers that write
/// script files into its data folder.</summary>
public sealed class ScriptHost : IDisposable
{
    /// <summary>A render backend given here (headless or the real window) is both the display and what the frames
    /// are drawn on; any other display is used as it is, with no drawing.</summary>
    public ScriptHost(Zendrel.Engine.Platform.IDisplay? display = null)
    {
        var backend = display as Zendrel.Engine.Rendering.IRenderBackend;
        Client = new ClientHost(display: display, renderer: backend == null ? null : new Zendrel.Engine.Rendering.SceneRenderer(backend));
        AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        Lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
    }

    public ClientHost Client { get; }
    public LuaManager Lua { get; }
    public MemoryLogSink Log => Client.Log;

    /// <summary>The data folder, ending in "/".</summary>
    public static string DataPath => Util.DataPath;

    public string Write(string relativePath, string source) => Write(relativePath, Encoding.UTF8.GetBytes(source));

    public string Write(string relativePath, byte[] content)
    {
        var path = DataPath + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>Writes a ".luac" file: the source encrypted with the standard XXTEA under the deployment's content key.</summary>
    public string WriteEncrypted(string relativePath, string source) =>
        Write(relativePath, Xxtea.Encrypt(Encoding.UTF8.GetBytes(source), Mp3.wavCode));

    /// <summary>Writes "Main.lua" with the given body inside its function Main, and starts the scripts.</summary>
    public void Start(string mainBody = "", string moduleCode = "")
    {
        Write("Main.lua", moduleCode + "\nfunction Main()\n" + mainBody + "\nend\n");
        Lua.InitStart();
    }

    /// <summary>Sets a global of the scripts.</summary>
    public void SetGlobal(string name, object? value)
    {
        using var globals = (Zendrel.Lua.LuaTable)Lua.getLuaState()!.DoString("return _G")![0]!;
        globals.Set(name, value);
    }

    public IEnumerable<string> Lines(LogKind kind) => Log.Entries.Where(e => e.Kind == kind).Select(e => e.Message);

    public void Step(int frames = 1, float dt = 1f / 30) => Client.Step(frames, dt);

    /// <summary>Steps until <paramref name="done"/>, for answers that come from other threads; at most 20 seconds.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("never reached: " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Client.Dispose();
}
