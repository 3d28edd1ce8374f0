using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Raylib's messages: its warnings and errors printed as raylib prints them, except while <see cref="Capture"/>
/// runs, when they are collected instead (a shader compiler's message, say), and none while <see cref="Silent"/>
/// runs a call whose failure the engine reports in its own log.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    public const Rl.TraceLogLevel Level = Rl.TraceLogLevel.Warning;
    private const int BufferSize = 16 * 1024;
    private static readonly Lock Sync = new();
    private static bool _installed;
    [ThreadStatic] private static StringBuilder? t_capture;

    public static void Install()
    {
        lock (Sync)
        {
            if (_installed) return;
            Rl.Raylib.SetTraceLogCallback(&OnMessage);
            _installed = true;
        }
    }

    /// <summary>Runs <paramref name="action"/> and returns the messages raylib gave meanwhile on this thread, one a line.</summary>
    public static string Capture(Action action)
    {
        Install();
        var previous = t_capture;
        var capture = t_capture = new StringBuilder();
        try { action(); }
        finally { t_capture = previous; }
        return capture.ToString().TrimEnd();
    }

    public static T Silent<T>(Func<T> call)
    {
        lock (Sync)
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
            try { return call(); }
            finally { Rl.Raylib.SetTraceLogLevel(Level); }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            if (t_capture is { } capture) capture.AppendLine(text);
            else Console.WriteLine(Prefix(level) + text);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("raylib message lost: " + e.Message);
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[BufferSize];
        int length = VsnPrintf(buffer, BufferSize, format, args);
        if (length < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(length, BufferSize - 1));
    }

    private static string Prefix(int level) => level switch
    {
        (int)Rl.TraceLogLevel.Trace => "TRACE: ",
        (int)Rl.TraceLogLevel.Debug => "DEBUG: ",
        (int)Rl.TraceLogLevel.Info => "INFO: ",
        (int)Rl.TraceLogLevel.Warning => "WARNING: ",
        (int)Rl.TraceLogLevel.Error => "ERROR: ",
        (int)Rl.TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
