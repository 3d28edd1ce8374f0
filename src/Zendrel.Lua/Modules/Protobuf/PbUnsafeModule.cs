using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// "pb.unsafe": raw memory as data. touserdata(s) gives a string's bytes as a light userdata and its length
/// (a null pointer and 0 for other values); load(p, len), decode(type, p, len) and slice(p, len) read len
/// bytes at p, which must stay valid for the call. use("global") makes the process-wide state current,
/// use("local") the VM's own.
/// </summary>
internal static unsafe class PbUnsafeModule
{
    static readonly (string Name, CFunction Function)[] s_functions =
    [
        ("load", PbModule.Guard(Load)),
        ("decode", PbModule.Guard(Decode)),
        ("slice", PbModule.Guard(Slice)),
        ("touserdata", PbModule.Guard(ToUserData)),
        ("use", PbModule.Guard(Use)),
    ];

    public static int Open(IntPtr l)
    {
        lua_createtable(l, 0, s_functions.Length);
        PbModule.Register(l, -1, s_functions);
        return 1;
    }

    static ReadOnlySpan<byte> Memory(IntPtr l, int idx, string function)
    {
        int type = lua_type(l, idx);
        void* p = type is TLightUserData or TUserData ? (void*)lua_touserdata(l, idx) : null;
        if (p == null)
            throw new LuaArgumentException(idx, function, $"userdata expected, got {PbBytes.Got(l, idx)}");
        long length = PbIntegers.Check(l, idx + 1);
        if (length < 0 || length > int.MaxValue) throw new LuaArgumentException(idx + 1, function, "invalid length");
        return new ReadOnlySpan<byte>(p, (int)length);
    }

    static int Load(IntPtr l) => PbModule.PushLoad(l, PbContext.Of(l), Memory(l, 1, "load"));

    static int Decode(IntPtr l)
    {
        var context = PbContext.Of(l);
        var memory = Memory(l, 2, "decode");
        var type = PbModule.CheckType(l, context, 1, "decode");
        fixed (byte* data = memory)
        {
            var r = new WireReader(memory);
            new PbDecoder(l, context, data).Message(ref r, type, 0);
        }
        return 1;
    }

    static int Slice(IntPtr l)
    {
        PbSliceModule.Push(l, Memory(l, 1, "slice"));
        return 1;
    }

    static int ToUserData(IntPtr l)
    {
        if (lua_type(l, 1) == TString)
        {
            byte* p = lua_tolstring(l, 1, out nuint length);
            lua_pushlightuserdata(l, p);
            lua_pushinteger(l, (long)length);
            return 2;
        }
        lua_pushlightuserdata(l, null);
        lua_pushinteger(l, 0);
        return 2;
    }

    static int Use(IntPtr l)
    {
        var context = PbContext.Of(l);
        string which = PbModule.CheckName(l, 1, "use");
        if (which == "global") context.Use(l, PbContext.Global, asLocal: false);
        else if (which == "local") context.Use(l, context.Local, asLocal: false);
        else throw new LuaArgumentException(1, "use", $"invalid option '{which}'");
        lua_pushboolean(l, 1);
        return 1;
    }
}
