using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// "pb.buffer": growable byte buffers. buffer.new(...) / buffer(...) starts one with the given strings,
/// buffers or slices; b:pack(fmt, ...) appends (buffer.pack(fmt, ...) returns a string instead); b:result(i, j),
/// b:tohex(i, j), b:reset(...), b:delete(), #b. The module table is the buffers' method table.
/// </summary>
internal static unsafe class PbBufferModule
{
    static readonly (string Name, CFunction Function)[] s_functions =
    [
        ("new", PbModule.Guard(New)),
        ("pack", PbModule.Guard(Pack)),
        ("result", PbModule.ResultFunction),
        ("tohex", PbModule.ToHexFunction),
        ("reset", PbModule.Guard(Reset)),
        ("delete", PbModule.Guard(Delete)),
        ("len", PbModule.LengthFunction),
    ];

    static readonly CFunction s_call = PbModule.Guard(Call);

    public static int Open(IntPtr l) => PbModule.OpenClassModule(l, s_functions, PbUserData.BufferClass, s_call);

    static WireWriter Check(IntPtr l, int idx, string function) =>
        PbUserData.Get<WireWriter>(l, idx, PbUserData.BufferClass)
        ?? throw new LuaArgumentException(idx, function, $"pb.Buffer expected, got {PbBytes.Got(l, idx)}");

    // buffer(...) is buffer.new(...): the module table comes first.
    static int Call(IntPtr l) => NewFrom(l, 2);

    static int New(IntPtr l) => NewFrom(l, 1);

    static int NewFrom(IntPtr l, int first)
    {
        var buffer = new WireWriter();
        Append(l, buffer, first, "new");
        PbUserData.Push(l, buffer, PbUserData.BufferClass);
        return 1;
    }

    static void Append(IntPtr l, WireWriter buffer, int first, string function)
    {
        int top = lua_gettop(l);
        for (int i = first; i <= top; i++)
        {
            using var bytes = PbBytes.Check(l, i, function);
            buffer.Raw(bytes.Span);
        }
    }

    /// <summary>b:pack(fmt, ...) appends and returns b; buffer.pack(fmt, ...) returns the packed string.</summary>
    static int Pack(IntPtr l)
    {
        var buffer = PbUserData.Get<WireWriter>(l, 1, PbUserData.BufferClass);
        if (buffer != null)
        {
            PbModule.CheckName(l, 2, "pack");
            PbFormat.Pack(l, buffer, 2, 3, "pack");
            lua_settop(l, 1);
            return 1;
        }
        PbModule.CheckName(l, 1, "pack");
        var context = PbContext.Of(l);
        var w = context.RentWriter();
        try
        {
            PbFormat.Pack(l, w, 1, 2, "pack");
            PushBytes(l, w.Written);
            return 1;
        }
        finally
        {
            context.ReturnWriter(w);
        }
    }

    static int Reset(IntPtr l)
    {
        var buffer = Check(l, 1, "reset");
        var keep = new WireWriter();
        Append(l, keep, 2, "reset");
        buffer.Clear();
        buffer.Raw(keep.Written);
        lua_settop(l, 1);
        return 1;
    }

    static int Delete(IntPtr l)
    {
        Check(l, 1, "delete").Release();
        return 0;
    }
}
