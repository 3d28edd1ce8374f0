/*
 * Builds the "pb" table and holds the bodies behind it: each is wrapped by Guard, registered with
 * the VM's context as upvalue, and begins by checking its arguments or fetching that context,
 * through which the calls share the current state, the options and the registry references for
 * defaults and hooks. Encode and Pack both write through Encoded, which chooses between the
 * script's buffer and a pooled writer, while Decode and Unpack run a PbDecoder over a WireReader.
 * Type arguments go through CheckName and then a lookup in the current state, so a type must be
 * loaded before it can be used.
 */
using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// The "pb" module (lua-protobuf's API): types loaded from FileDescriptorSets, conversion between tables and
/// message bytes, the type inspection functions, options, defaults, hooks and states. Opening it also makes
/// "pb.buffer", "pb.slice", "pb.conv", "pb.unsafe" and "pb.io" loadable by require.
/// </summary>
public static unsafe class PbModule
{
    public const string Name = "pb";

    /// <summary>tohex, result and the length of any data (string, buffer, slice), shared by the modules.</summary>
    internal static readonly CFunction ToHexFunction = Guard(ToHex);
    internal static readonly CFunction ResultFunction = Guard(Result);
    internal static readonly CFunction LengthFunction = Guard(Length);

    /// <summary>
    /// Static initializers run in textual order, so ToHexFunction and ResultFunction must stay
    /// declared above this array; placed below it, they would still be null when copied here. The
    /// static fields also keep the delegates reachable while Lua holds native pointers to them.
    /// </summary>
    static readonly (string Name, CFunction Function)[] s_functions =
    [
        ("load", Guard(Load)),
        ("loadfile", Guard(LoadFile)),
        ("encode", Guard(Encode)),
        ("decode", Guard(Decode)),
        ("pack", Guard(Pack)),
        ("unpack", Guard(Unpack)),
        ("clear", Guard(Clear)),
        ("option", Guard(Option)),
        ("state", Guard(State)),
        ("defaults", Guard(Defaults)),
        ("hook", Guard(l => Hook(l, encode: false))),
        ("encode_hook", Guard(l => Hook(l, encode: true))),
        ("tohex", ToHexFunction),
        ("fromhex", Guard(FromHex)),
        ("result", ResultFunction),
        .. PbInspection.Functions,
    ];

    static readonly (string Name, CFunction Function)[] s_stateMethods = [("setdefault", Guard(SetDefault))];

    /// <summary>
    /// Openers that require calls on first use of a name. Holding them here keeps the delegates
    /// from being collected after lua_pushcclosure has handed them to Lua.
    /// </summary>
    static readonly (string Name, CFunction Open)[] s_submodules =
    [
        ("pb.buffer", PbBufferModule.Open),
        ("pb.slice", PbSliceModule.Open),
        ("pb.conv", PbConvModule.Open),
        ("pb.unsafe", PbUnsafeModule.Open),
    ];

    /// <summary>
    /// Lua source of pb.io, read once per process and compiled anew for each VM in
    /// PreloadSubmodules.
    /// </summary>
    static readonly byte[] s_ioChunk = LuaVm.ReadResource("pb_io.lua");

    /// <summary>Pushes the module table.</summary>
    public static int Open(IntPtr l)
    {
        lua_createtable(l, 0, s_functions.Length);
        Register(l, -1, s_functions);
        // A temporary table of state methods: DefineClass makes it the methods of pb.State values,
        // then it is popped so that the module table is on top again as the single result.
        lua_createtable(l, 0, 1);
        Register(l, -1, s_stateMethods);
        PbUserData.DefineClass(l, PbUserData.StateClass, -1);
        Pop(l, 1);
        PreloadSubmodules(l);
        return 1;
    }

    /// <summary>A module function: exceptions become the error its wrapper raises.</summary>
    internal static CFunction Guard(Func<IntPtr, int> body) => LuaNative.Guard(body, static e => e.Message);

    /// <summary>Sets the functions into the table at <paramref name="table"/>, each with the VM's context as upvalue.</summary>
    internal static void Register(IntPtr l, int table, (string Name, CFunction Function)[] functions)
    {
        // The index is made absolute because the pushes below move the top: a relative -1 would
        // then mean the context or the closure instead of the table.
        table = AbsIndex(l, table);
        var lua = KLua.FromIntPtr(l);
        foreach (var (name, function) in functions)
        {
            // The context goes on the stack first, since PushFunction takes the one value on top
            // as the closure's upvalue.
            PbContext.Push(l);
            LuaNative.PushFunction(lua, function, 1);
            SetField(l, table, name);
        }
    }

    /// <summary>Pushes the table of a module whose functions are also the methods of a userdata class: #value gives
    /// the data's length, and calling the table is <paramref name="call"/> (new, with the table first).</summary>
    internal static int OpenClassModule(IntPtr l, (string Name, CFunction Function)[] functions, string className, CFunction call)
    {
        lua_createtable(l, 0, functions.Length);
        Register(l, -1, functions);
        // The same table serves twice, as the module require returns and as the methods of the
        // class, so a function added to it works both as module.f(value) and value:f().
        PbUserData.DefineClass(l, className, -1);
        RegisterMeta(l, className, [("__len", LengthFunction)]);
        // This metatable belongs to the module table itself, not to the class. Lua passes the
        // called table as argument 1, so the arguments of the script start at 2 in the call
        // function.
        lua_createtable(l, 0, 1);
        Register(l, -1, [("__call", call)]);
        lua_setmetatable(l, -2);
        return 1;
    }

    /// <summary>
    /// Adds metamethods to a class that DefineClass has already set up; each gets the context as
    /// upvalue, just as Register gives it to ordinary functions.
    /// </summary>
    static void RegisterMeta(IntPtr l, string className, (string Name, CFunction Function)[] metamethods)
    {
        foreach (var (name, function) in metamethods)
        {
            PbContext.Push(l);
            LuaNative.PushFunction(KLua.FromIntPtr(l), function, 1);
            PbUserData.SetMeta(l, className, name);
        }
    }

    /// <summary>
    /// Enters the submodules in the registry table that require searches as package.preload, so
    /// none of them is opened until a script asks for it.
    /// </summary>
    static void PreloadSubmodules(IntPtr l)
    {
        lua_getfield(l, RegistryIndex, "_PRELOAD");
        if (lua_type(l, -1) != TTable)
        {
            // The package library may not be open yet. The nil is replaced by a new table, and a
            // second reference to it is pushed because SetField consumes one while the loops below
            // need the other at -2.
            Pop(l, 1);
            lua_createtable(l, 0, s_submodules.Length + 1);
            lua_pushvalue(l, -1);
            SetField(l, RegistryIndex, "_PRELOAD");
        }
        foreach (var (name, open) in s_submodules)
        {
            lua_pushcclosure(l, open, 0);
            SetField(l, -2, name);
        }
        // The chunk is only compiled here; require runs it later. A syntax error leaves its
        // message on top of the stack, which becomes the exception text. The leading '=' makes Lua
        // show the name as it stands in messages.
        if (!LoadChunk(l, s_ioChunk, "=pb.io")) throw new InvalidOperationException(ToText(l, -1));
        SetField(l, -2, "pb.io");
        Pop(l, 1);
    }

    /// <summary>
    /// Type lookup for the converting functions: a wrong kind of argument is a bad-argument error
    /// from CheckName, but an unknown type is a plain error, unlike in FindType.
    /// </summary>
    internal static PbType CheckType(IntPtr l, PbContext context, int idx, string function)
    {
        string name = CheckName(l, idx, function);
        return context.Current.Find(name) ?? throw new InvalidOperationException($"type '{name}' does not exists");
    }

    /// <summary>
    /// Numbers pass as well as strings and are read as their text, as Lua does for string
    /// arguments; nil, a missing argument and other kinds raise an argument error.
    /// </summary>
    internal static string CheckName(IntPtr l, int idx, string function)
    {
        if (lua_type(l, idx) is not (TString or TNumber))
            throw new LuaArgumentException(idx, function, $"string expected, got {PbBytes.Got(l, idx)}");
        return ToText(l, idx);
    }

    /// <summary>A type for the inspection functions, which report a missing one as a bad argument.</summary>
    internal static PbType FindType(IntPtr l, PbContext context, int idx, string function) =>
        context.Current.Find(CheckName(l, idx, function)) ?? throw new LuaArgumentException(idx, function, "type not found");

    /// <summary>
    /// The data stays held until PushLoad returns, because the loader reads straight from its span.
    /// </summary>
    static int Load(IntPtr l)
    {
        using var data = PbBytes.Check(l, 1, "load");
        return PushLoad(l, PbContext.Of(l), data.Span);
    }

    /// <summary>
    /// Loads into the current state and pushes two values in either case: whether it worked, and
    /// the offset the loader reports. Bad data thus gives false and an offset. Through the callback
    /// the loader can make the context drop the references it keeps for a type.
    /// </summary>
    internal static int PushLoad(IntPtr l, PbContext context, ReadOnlySpan<byte> data)
    {
        bool ok = DescriptorLoader.Load(data, context.Current, type => context.Forget(l, type), out int offset);
        lua_pushboolean(l, ok ? 1 : 0);
        lua_pushinteger(l, offset);
        return 2;
    }

    /// <summary>
    /// A file that can't be read gives nil and a message, in the style of io.open: a missing "a.pb"
    /// returns nil, "a.pb: No such file or directory". Other exceptions are not caught here and
    /// become Lua errors through Guard. Once read, the results are those of PushLoad.
    /// </summary>
    static int LoadFile(IntPtr l)
    {
        string name = CheckName(l, 1, "loadfile");
        byte[] data;
        try
        {
            data = File.ReadAllBytes(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lua_pushnil(l);
            PushText(l, $"{name}: {(e is FileNotFoundException or DirectoryNotFoundException ? "No such file or directory" : e.Message)}");
            return 2;
        }
        return PushLoad(l, PbContext.Of(l), data);
    }

    /// <summary>
    /// Arguments are the type, the table and an optional buffer at 3.
    /// </summary>
    static int Encode(IntPtr l)
    {
        var context = PbContext.Of(l);
        var type = CheckType(l, context, 1, "encode");
        // Taken before lua_settop pads the stack with nils, after which a missing argument looks
        // like an explicit nil; the error then says "no value" for the first and "nil" for the
        // second.
        bool none = lua_gettop(l) < 2;
        return Encoded(l, context, 3, encoder =>
        {
            // Fixing the top at 3 puts the copy at index 4, where the hook may replace it without
            // touching the argument at 2. The table check comes after the hook, so a hook may turn
            // another kind of value into the table to encode.
            lua_settop(l, 3);
            lua_pushvalue(l, 2);
            encoder.Hook(type, 4);
            if (lua_type(l, 4) != TTable)
                throw new LuaArgumentException(2, "encode", $"table expected, got {(none ? "no value" : TypeName(l, 4))}");
            encoder.Message(type, 4, 1);
        });
    }

    /// <summary>
    /// Nil or missing data is accepted in place of bytes instead of raising an error. A table at 3
    /// is handed on as the target; otherwise 0, which is no valid stack index, says there is none.
    /// The data must stay held during decoding, as the decoder works from its raw pointer.
    /// </summary>
    static int Decode(IntPtr l)
    {
        var context = PbContext.Of(l);
        var type = CheckType(l, context, 1, "decode");
        using var data = lua_type(l, 2) <= TNil ? default : PbBytes.Check(l, 2, "decode");
        int target = lua_type(l, 3) == TTable ? 3 : 0;
        var r = new WireReader(data.Span);
        new PbDecoder(l, context, data.Pointer).Message(ref r, type, target);
        return 1;
    }

    /// <summary>
    /// Matches arguments to type.Fields by position, after an optional buffer at 2. With pack("T",
    /// buf, 5, nil, "x"), first is 3: 5 goes to fields[0], the nil skips fields[1], and "x" at
    /// argument 5 goes to fields[2]. Arguments beyond the last field are ignored.
    /// </summary>
    static int Pack(IntPtr l)
    {
        var context = PbContext.Of(l);
        var type = CheckType(l, context, 1, "pack");
        int first = PbUserData.Get<WireWriter>(l, 2, PbUserData.BufferClass) == null ? 2 : 3;
        return Encoded(l, context, 2, encoder =>
        {
            // Read before encoding starts, so values the encoder pushes are not taken for
            // arguments.
            int top = lua_gettop(l);
            var fields = type.Fields;
            for (int i = 0; i < fields.Count && first + i <= top; i++)
            {
                int arg = first + i;
                if (lua_type(l, arg) == TNil) continue;
                try
                {
                    encoder.Field(fields[i], arg, 1);
                }
                catch (PbValueException e)
                {
                    // Rethrown here because the argument index is known at this point, so the
                    // error can name the position in the script's call.
                    throw new LuaArgumentException(arg, "pack", e.Message);
                }
            }
        });
    }

    /// <summary>Runs <paramref name="write"/> into the buffer at <paramref name="bufferArg"/> and returns that buffer,
    /// or, when that argument is no buffer, into a pooled one and returns the bytes as a string.</summary>
    static int Encoded(IntPtr l, PbContext context, int bufferArg, Action<PbEncoder> write)
    {
        var buffer = PbUserData.Get<WireWriter>(l, bufferArg, PbUserData.BufferClass);
        var w = buffer ?? context.RentWriter();
        try
        {
            write(new PbEncoder(l, context, w));
            // With a buffer the result is that same userdata, so calls can be chained; otherwise
            // the written bytes become a Lua string before the finally block gives the writer back
            // to the pool, which happens on errors too.
            if (buffer != null) lua_pushvalue(l, bufferArg);
            else PushBytes(l, w.Written);
            return 1;
        }
        finally
        {
            if (buffer == null) context.ReturnWriter(w);
        }
    }

    /// <summary>
    /// The reverse of Pack: one result per field in the order of type.Fields, whatever the order in
    /// the bytes.
    /// </summary>
    static int Unpack(IntPtr l)
    {
        var context = PbContext.Of(l);
        var type = CheckType(l, context, 1, "unpack");
        using var data = PbBytes.Check(l, 2, "unpack");
        var r = new WireReader(data.Span);
        var decoder = new PbDecoder(l, context, data.Pointer);
        decoder.Fields(ref r, type);
        // Fields leaves a table keyed by field name on top. The results are pushed above it, and
        // Lua takes only the top fields.Count values, so the table itself is not returned.
        int table = lua_gettop(l);
        var fields = type.Fields;
        if (lua_checkstack(l, fields.Count + 2) == 0) throw new InvalidOperationException("too many fields to unpack");
        foreach (var field in fields)
        {
            lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
            // lua_rawget swaps the key for its value, which stays as the result. A nil is popped
            // and UnpackDefault must push exactly one value instead, or the returned count would
            // no longer match the stack.
            if (lua_rawget(l, table) != TNil) continue;
            Pop(l, 1);
            decoder.UnpackDefault(type, field);
        }
        return fields.Count;
    }

    /// <summary>
    /// Without a name it clears every type; with a name, that type; with a second name, one field
    /// of it. An unknown type or field is passed over without an error.
    /// </summary>
    static int Clear(IntPtr l)
    {
        var context = PbContext.Of(l);
        var state = context.Current;
        if (lua_type(l, 1) <= TNil)
        {
            foreach (var type in state.All) state.Clear(type);
            context.ForgetAll(l);
            return 0;
        }
        var found = state.Find(CheckName(l, 1, "clear"));
        if (found == null) return 0;
        // Done before either branch, so the references kept for the type are dropped even when
        // only one field is to be removed.
        context.Forget(l, found);
        if (lua_type(l, 2) <= TNil)
            state.Clear(found);
        else if (found.FieldByName(CheckName(l, 2, "clear")) is { } field)
            found.RemoveField(field);
        return 0;
    }

    /// <summary>
    /// Options live in the VM's context, so a setting holds for later calls too; an unknown name is
    /// an argument error.
    /// </summary>
    static int Option(IntPtr l)
    {
        string name = CheckName(l, 1, "option");
        if (!PbContext.Of(l).Options.Set(name)) throw new LuaArgumentException(1, "option", $"invalid option '{name}'");
        return 0;
    }

    /// <summary>
    /// Returns the state in use before the call, so pb.state(old) can bring it back later. No
    /// argument only reads it, nil switches to a new empty state, and a pb.State switches to that
    /// one.
    /// </summary>
    static int State(IntPtr l)
    {
        var context = PbContext.Of(l);
        PbUserData.Push(l, context.Current, PbUserData.StateClass);
        // The state was just pushed, so a top of 1 means the script gave no arguments.
        if (lua_gettop(l) == 1) return 1;
        if (lua_type(l, 1) == TNil)
        {
            context.Use(l, new PbState(), asLocal: true);
            return 1;
        }
        var state = PbUserData.Get<PbState>(l, 1, PbUserData.StateClass)
            ?? throw new LuaArgumentException(1, "state", $"pb.State expected, got {PbBytes.Got(l, 1)}");
        context.Use(l, state, asLocal: true);
        return 1;
    }

    /// <summary>state:setdefault(): the state becomes the one pb.unsafe.use("global") selects.</summary>
    static int SetDefault(IntPtr l)
    {
        var state = PbUserData.Get<PbState>(l, 1, PbUserData.StateClass)
            ?? throw new LuaArgumentException(1, "setdefault", $"pb.State expected, got {PbBytes.Got(l, 1)}");
        // Global is a static member, so this reaches beyond the context of the calling VM.
        PbContext.Global = state;
        lua_settop(l, 1);
        return 1;
    }

    /// <summary>pb.defaults(type [, table]): the defaults table (made on first use), or with a second argument
    /// (a table or nil) sets it and returns the one before. "*map" and "*array" ("*arr") stand for the
    /// metatables of decoded maps and arrays.</summary>
    static int Defaults(IntPtr l)
    {
        var context = PbContext.Of(l);
        // Decided by the argument count, not the value, since an explicit nil is a request to
        // reset.
        bool set = lua_gettop(l) >= 2;
        if (set && lua_type(l, 2) is not (TTable or TNil))
            throw new LuaArgumentException(2, "defaults", $"table expected, got {TypeName(l, 2)}");
        string name = CheckName(l, 1, "defaults");
        if (name is "*map" or "*array" or "*arr")
        {
            // A ref local aliases the field in the context, so the assignments to meta below
            // update the context itself. Zero means no metatable is referenced.
            ref int meta = ref name == "*map" ? ref context.MapMetatable : ref context.ArrayMetatable;
            if (meta != 0) lua_rawgeti(l, RegistryIndex, meta);
            else if (set) lua_pushnil(l);
            else
            {
                lua_createtable(l, 0, 0);
                lua_pushvalue(l, -1);
                meta = luaL_ref(l, RegistryIndex);
                return 1;
            }
            if (!set) return 1;
            // The old table can be released because it is already on the stack as the result.
            // After nil the field stays 0, and the next read makes a new table.
            if (meta != 0) luaL_unref(l, RegistryIndex, meta);
            meta = 0;
            if (lua_type(l, 2) == TTable)
            {
                lua_pushvalue(l, 2);
                meta = luaL_ref(l, RegistryIndex);
            }
            return 1;
        }
        var type = FindType(l, context, 1, "defaults");
        if (!set)
        {
            PbDefaults.PushTable(l, context, type);
            return 1;
        }
        int old = context.DefaultsRef(type);
        if (old != 0) lua_rawgeti(l, RegistryIndex, old);
        else lua_pushnil(l);
        // SetDefaultsRef has to take this copy off the stack, because the value left on top, the
        // old table or nil, is what gets returned.
        lua_pushvalue(l, 2);
        context.SetDefaultsRef(l, type);
        return 1;
    }

    /// <summary>pb.hook / pb.encode_hook (type [, function]): the hook, or with a second argument sets it
    /// (a function or nil) and returns the one before.</summary>
    static int Hook(IntPtr l, bool encode)
    {
        string function = encode ? "encode_hook" : "hook";
        var context = PbContext.Of(l);
        var type = FindType(l, context, 1, function);
        bool set = lua_gettop(l) >= 2;
        if (set && lua_type(l, 2) is not (TFunction or TNil))
            throw new LuaArgumentException(2, function, $"function expected, got {TypeName(l, 2)}");
        // The old hook is pushed before it is replaced, which keeps it alive as the result once
        // its reference is gone.
        int old = context.HookRef(type, encode);
        if (old != 0) lua_rawgeti(l, RegistryIndex, old);
        else lua_pushnil(l);
        if (!set) return 1;
        int result = lua_gettop(l);
        lua_pushvalue(l, 2);
        context.SetHookRef(l, type, encode);
        // Cuts off whatever lies above the old hook, so that it is the value returned.
        lua_settop(l, result);
        return 1;
    }

    /// <summary>
    /// Hex text of the whole data or of the range given by arguments 2 and 3.
    /// </summary>
    static int ToHex(IntPtr l)
    {
        using var data = PbBytes.Check(l, 1, "tohex");
        var (start, count) = Part(l, data.Length, 2);
        PushText(l, PbBytes.Hex(data.Span.Slice(start, count)));
        return 1;
    }

    /// <summary>
    /// Also serves as __len, where Lua passes the operand as argument 1.
    /// </summary>
    static int Length(IntPtr l)
    {
        using var data = PbBytes.Check(l, 1, "len");
        lua_pushinteger(l, data.Length);
        return 1;
    }

    /// <summary>
    /// Takes the same range arguments as ToHex but returns the bytes themselves as a Lua string.
    /// </summary>
    static int Result(IntPtr l)
    {
        using var data = PbBytes.Check(l, 1, "result");
        var (start, count) = Part(l, data.Length, 2);
        PushBytes(l, data.Span.Slice(start, count));
        return 1;
    }

    /// <summary>The range the optional arguments i, j at <paramref name="arg"/> give.</summary>
    internal static (int Start, int Count) Part(IntPtr l, int length, int arg)
    {
        // Nil counts as absent, so either end can be left out; the defaults 1 and -1 span the
        // whole data. PbIntegers.Check also lets strings such as "#2" through.
        long i = lua_type(l, arg) <= TNil ? 1 : PbIntegers.Check(l, arg);
        long j = lua_type(l, arg + 1) <= TNil ? -1 : PbIntegers.Check(l, arg + 1);
        return PbBytes.Range(length, i, j);
    }

    /// <summary>
    /// Pairs up hex digits and skips every other character: "0A 1f" gives the bytes 10 and 31. A
    /// last digit without a partner adds no byte.
    /// </summary>
    static int FromHex(IntPtr l)
    {
        using var data = PbBytes.Check(l, 1, "fromhex");
        var text = data.Span;
        var bytes = new List<byte>(text.Length / 2);
        // The first digit of a pair waits here; -1 marks none waiting, since 0 is itself a digit.
        int high = -1;
        foreach (byte c in text)
        {
            int digit = c switch
            {
                >= (byte)'0' and <= (byte)'9' => c - '0',
                >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
                _ => -1,
            };
            if (digit < 0) continue;
            if (high < 0) high = digit;
            else
            {
                bytes.Add((byte)(high << 4 | digit));
                high = -1;
            }
        }
        PushBytes(l, bytes.ToArray());
        return 1;
    }
}
