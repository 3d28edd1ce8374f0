using System.Runtime.InteropServices;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Cli;

/// <summary>
/// io.popen for the runner, as the stand-alone interpreter has it on POSIX systems: the Lua library shipped
/// with KeraLua is built without it. The pipe is a C stream wrapped as a standard Lua file handle, so read,
/// lines, write and close behave as for any file, and close gives the command's exit status. Only the
/// runner has it; the client's VM runs no commands.
/// </summary>
internal static unsafe class ProcessPipes
{
    const string Lua = "lua54";
    const string LibC = "libc";

    // luaL_Stream: the FILE* and the function that closes it.
    [StructLayout(LayoutKind.Sequential)]
    struct Stream
    {
        public IntPtr File;
        public IntPtr Close;
    }

    static readonly CFunction s_popen = Open;
    static readonly CFunction s_close = Close;
    static readonly IntPtr s_closePointer = Marshal.GetFunctionPointerForDelegate(s_close);

    [DllImport(LibC, EntryPoint = "popen")] static extern IntPtr popen(string command, string mode);
    [DllImport(LibC, EntryPoint = "pclose")] static extern int pclose(IntPtr file);
    [DllImport(LibC, EntryPoint = "fflush")] static extern int fflush(IntPtr file);
    [DllImport(Lua, CallingConvention = CallingConvention.Cdecl)] static extern int luaL_fileresult(IntPtr l, int stat, string? name);

    /// <summary>Sets io.popen where the system has pipes to commands.</summary>
    public static void Install(KeraLua.Lua l)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int top = l.GetTop();
        l.GetGlobal("io");
        if (l.Type(-1) == LuaType.Table)
        {
            l.PushCFunction(s_popen);
            l.SetField(-2, "popen");
        }
        l.SetTop(top);
    }

    // io.popen(prog [, mode]): nothing here may raise, so bad arguments come back as nil and a message.
    static int Open(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        try
        {
            if (l.Type(1) != LuaType.String)
            {
                l.PushNil();
                l.PushString("bad argument #1 to 'popen' (string expected)");
                return 2;
            }
            string command = l.ToString(1, false);
            string mode = l.Type(2) == LuaType.String ? l.ToString(2, false) : "r";
            if (mode is not ("r" or "w"))
            {
                l.PushNil();
                l.PushString("bad argument #2 to 'popen' (invalid mode)");
                return 2;
            }
            var stream = (Stream*)l.NewUserData(sizeof(Stream));
            stream->File = IntPtr.Zero;
            stream->Close = s_closePointer;
            l.SetMetaTable("FILE*");
            fflush(IntPtr.Zero);
            stream->File = popen(command, mode);
            return stream->File == IntPtr.Zero ? luaL_fileresult(state, 0, command) : 1;
        }
        catch (Exception e)
        {
            l.SetTop(0);
            l.PushNil();
            l.PushString(e.Message);
            return 2;
        }
    }

    // The library's own result for a finished command reads the raw wait status, so it is taken apart here.
    static int Close(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var stream = (Stream*)l.ToUserData(1);
        int status = pclose(stream->File);
        if (status == -1) return luaL_fileresult(state, 0, null);
        bool exited = (status & 0x7F) == 0;
        int code = exited ? (status >> 8) & 0xFF : status & 0x7F;
        if (exited && code == 0) l.PushBoolean(true);
        else l.PushNil();
        l.PushString(exited ? "exit" : "signal");
        l.PushInteger(code);
        return 3;
    }
}
