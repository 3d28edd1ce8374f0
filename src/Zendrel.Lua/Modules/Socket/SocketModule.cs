/*
 * Gives Lua scripts two time functions and TCP client objects backed by TcpConnection. Open
 * registers one metatable for each of the two object classes and returns the function table. A
 * script object is a userdata block holding a GCHandle to its connection, and its metatable
 * decides which methods the script sees. Object methods fetch the connection from argument 1
 * through Connection, call it, and push results or nil with a text. A successful connect swaps the
 * metatable of the same userdata from master to client. Close disposes the connection but keeps
 * the handle, which Collect frees.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using KeraLua;

namespace Zendrel.Lua.Modules.Socket;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "socket.core" module: time functions and TCP client objects. A new object is of class
/// "tcp{master}"; a successful connect turns it into "tcp{client}". Failures return nil and a text
/// ("timeout", "closed", "connection refused", ...).
/// </summary>
public static unsafe class SocketModule
{
    public const string Name = "socket.core";
    public const string Version = "LuaSocket 3.0.0";

    private const string MasterClass = "tcp{master}";
    private const string ClientClass = "tcp{client}";

    /// <summary>
    /// Lua keeps a bare native pointer to a function, so these static tables also hold the
    /// delegates alive; a collected delegate would break the next call from Lua.
    /// </summary>
    private static readonly (string Name, LuaFunction Function)[] Functions =
    [
        ("gettime", LuaNative.Guard(GetTime)),
        ("sleep", LuaNative.Guard(Sleep)),
        ("tcp", LuaNative.Guard(l => NewTcp(l, null))),
        ("tcp4", LuaNative.Guard(l => NewTcp(l, AddressFamily.InterNetwork))),
        ("tcp6", LuaNative.Guard(l => NewTcp(l, AddressFamily.InterNetworkV6))),
        ("connect", LuaNative.Guard(ConnectNew)),
    ];

    /// <summary>
    /// Registered in both classes, so these methods look up the connection without naming a class.
    /// </summary>
    private static readonly (string Name, LuaFunction Function)[] CommonMethods =
    [
        ("settimeout", LuaNative.Guard(SetTimeout)),
        ("setoption", LuaNative.Guard(SetOption)),
        ("getoption", LuaNative.Guard(GetOption)),
        ("getsockname", LuaNative.Guard(l => PushEndPoint(l, Connection(l, "getsockname").LocalEndPoint()))),
        ("close", LuaNative.Guard(Close)),
    ];

    private static readonly (string Name, LuaFunction Function)[] MasterMethods =
    [
        ("connect", LuaNative.Guard(Connect)),
    ];

    private static readonly (string Name, LuaFunction Function)[] ClientMethods =
    [
        ("send", LuaNative.Guard(Send)),
        ("receive", LuaNative.Guard(Receive)),
        ("getpeername", LuaNative.Guard(l => PushEndPoint(l, Connection(l, "getpeername").PeerEndPoint()))),
        ("shutdown", LuaNative.Guard(Shutdown)),
    ];

    /// <summary>
    /// Held in static fields for the same reason as the tables: the metatables refer to them
    /// through native pointers that the garbage collector does not see.
    /// </summary>
    private static readonly LuaFunction CollectFunction = LuaNative.Guard(Collect);
    private static readonly LuaFunction ToStringFunction = LuaNative.Guard(ToText);

    /// <summary>Pushes the module table; registers the two object classes.</summary>
    public static int Open(IntPtr luaState)
    {
        var lua = KeraLua.Lua.FromIntPtr(luaState);
        RegisterClass(lua, MasterClass, MasterMethods);
        RegisterClass(lua, ClientClass, ClientMethods);
        // One slot more than the functions, for _VERSION.
        lua.CreateTable(0, Functions.Length + 1);
        foreach (var (name, function) in Functions)
            LuaNative.SetFunction(lua, name, function);
        LuaNative.PushText(lua, Version);
        lua.SetField(-2, "_VERSION");
        return 1;
    }

    private static void RegisterClass(KeraLua.Lua lua, string className, (string Name, LuaFunction Function)[] methods)
    {
        // The metatable is pushed whether it is new or already registered, so a second Open fills
        // the same table again and the stack stays balanced.
        lua.NewMetaTable(className);
        lua.CreateTable(0, CommonMethods.Length + methods.Length);
        foreach (var (name, function) in CommonMethods.Concat(methods))
            LuaNative.SetFunction(lua, name, function);
        // SetField pops the value it stores, so the metatable is back on top after each one and
        // the final Pop leaves the stack as it was.
        lua.SetField(-2, "__index");
        lua.PushCFunction(CollectFunction);
        lua.SetField(-2, "__gc");
        lua.PushCFunction(ToStringFunction);
        lua.SetField(-2, "__tostring");
        lua.Pop(1);
    }

    private static int GetTime(KeraLua.Lua lua)
    {
        // The tick difference is a whole number and becomes a double in the division, which keeps
        // the fraction: 15,000,000 ticks after the epoch give 1.5.
        lua.PushNumber((DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / (double)TimeSpan.TicksPerSecond);
        return 1;
    }

    private static int Sleep(KeraLua.Lua lua)
    {
        var seconds = LuaArgs.CheckNumber(lua, 1, "sleep");
        // Zero, negative and NaN values return at once. Longer waits are cut to about 2,147,483
        // seconds, because Thread.Sleep takes no more than int.MaxValue milliseconds.
        if (seconds > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
        return 0;
    }

    private static int NewTcp(KeraLua.Lua lua, AddressFamily? family)
    {
        // The handle keeps the connection alive while Lua alone refers to it. The metatable is set
        // last, so Collect cannot meet a slot that is not yet filled.
        var slot = (IntPtr*)lua.NewUserData(IntPtr.Size);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(new TcpConnection(family)));
        lua.SetMetaTable(MasterClass);
        return 1;
    }

    /// <summary>socket.connect(host, port): a connected client object, or nil and the failure.</summary>
    private static int ConnectNew(KeraLua.Lua lua)
    {
        var host = LuaArgs.CheckText(lua, 1, "connect");
        var port = Port(lua, 2, "connect");
        // Clearing the arguments puts the new userdata at index 1, which the calls below rely on.
        lua.SetTop(0);
        NewTcp(lua, null);
        var connection = FromSlot((IntPtr*)lua.ToUserData(1));
        var error = connection.Connect(host, port);
        if (error is not null)
        {
            // The script never gets this object, so its socket is released now rather than at the
            // next Lua collection. That includes a timeout: unlike the connect method, this
            // function leaves nothing to go on with. Collect disposes the connection again later,
            // which does nothing more.
            connection.Dispose();
            return Fail(lua, error);
        }
        // Applies to the value on top of the stack, which is still the userdata NewTcp left there.
        lua.SetMetaTable(ClientClass);
        lua.PushCopy(1);
        return 1;
    }

    private static int Connect(KeraLua.Lua lua)
    {
        // Requires the master class, so a connected object is refused here. After a timeout the
        // object is still a master, and the script can call connect again to go on waiting.
        var connection = Connection(lua, "connect", MasterClass);
        var host = LuaArgs.CheckText(lua, 2, "connect");
        var port = Port(lua, 3, "connect");
        var error = connection.Connect(host, port);
        if (error is not null)
            return Fail(lua, error);
        // SetMetaTable works on the top value, so the object is copied there first. The copy is a
        // reference to the same userdata, so the script's own variable becomes a client too.
        lua.PushCopy(1);
        lua.SetMetaTable(ClientClass);
        lua.PushInteger(1);
        return 1;
    }

    private static int Send(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "send", ClientClass);
        var data = LuaArgs.CheckBytes(lua, 2, "send");
        // With 10 bytes, start 3 and end -2, Range gives (3, 9), and the slice below begins at
        // offset 2 with length 7. A start beyond the data ends up greater than the end, so no
        // slice is made; otherwise both values lie within the data and the casts to int fit.
        var (start, end) = Range(data.Length, LuaArgs.OptInteger(lua, 3, "send", 1), LuaArgs.OptInteger(lua, 4, "send", -1));
        var (sent, error) = start > end ? (0, null) : connection.Send(data.AsSpan((int)start - 1, (int)(end - start + 1)));
        // The 1-based index of the last byte sent: 4 bytes sent from start 3 give 6, so a script
        // resumes at 7. With nothing sent it is start - 1.
        var last = start + sent - 1;
        if (error is null)
        {
            lua.PushInteger(last);
            return 1;
        }
        lua.PushNil();
        LuaNative.PushText(lua, error);
        lua.PushInteger(last);
        return 3;
    }

    private static int Receive(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "receive", ClientClass);
        var prefix = lua.IsNoneOrNil(3) ? [] : LuaArgs.CheckBytes(lua, 3, "receive");
        // Switches on the exact Lua type, so the text "10" is an invalid pattern while the number
        // 10 is a byte count.
        var (data, error) = lua.Type(2) switch
        {
            LuaType.None or LuaType.Nil => connection.ReceiveLine(),
            LuaType.Number => connection.ReceiveCount(Count(lua)),
            LuaType.String => LuaNative.ToText(lua, 2) switch
            {
                "*l" or "l" => connection.ReceiveLine(),
                "*a" or "a" => connection.ReceiveAll(),
                _ => throw new LuaArgumentException(1, "receive", "invalid receive pattern"),
            },
            _ => throw new LuaArgumentException(1, "receive", "invalid receive pattern"),
        };
        // Joined on failure as well: the partial data has already left the connection's buffer, so
        // the script must get it here and can pass it back as the prefix of its next call.
        byte[] result = [.. prefix, .. data];
        if (error is null)
        {
            lua.PushBuffer(result);
            return 1;
        }
        lua.PushNil();
        LuaNative.PushText(lua, error);
        lua.PushBuffer(result);
        return 3;
    }

    private static int Count(KeraLua.Lua lua)
    {
        var count = LuaArgs.CheckInteger(lua, 2, "receive");
        // Keeps the cast to int from overflowing. Zero is allowed and reads nothing.
        if (count < 0 || count > int.MaxValue)
            throw new LuaArgumentException(1, "receive", "invalid receive pattern");
        return (int)count;
    }

    private static int SetTimeout(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "settimeout");
        // A missing or nil value means no limit, like any negative one; zero makes a wait return
        // at once.
        var seconds = lua.IsNoneOrNil(2) ? -1 : LuaArgs.CheckNumber(lua, 2, "settimeout");
        var mode = lua.IsNoneOrNil(3) ? "b" : LuaArgs.CheckText(lua, 3, "settimeout");
        // The argument number in the error leaves out the object itself, so the mode at stack
        // index 3 is reported as argument 2.
        if (mode is not ("b" or "t"))
            throw new LuaArgumentException(2, "settimeout", "invalid timeout mode");
        connection.SetTimeout(seconds < 0 ? -1 : seconds, total: mode == "t");
        lua.PushInteger(1);
        return 1;
    }

    private static int SetOption(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "setoption");
        var name = OptionName(lua, "setoption");
        // The type is checked first because ToBoolean turns every value but nil and false into
        // true.
        if (lua.Type(3) != LuaType.Boolean)
            throw LuaArgs.Expected(lua, 3, "setoption", "boolean");
        connection.SetOption(name, lua.ToBoolean(3));
        lua.PushInteger(1);
        return 1;
    }

    private static int GetOption(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "getoption");
        lua.PushBoolean(connection.GetOption(OptionName(lua, "getoption")));
        return 1;
    }

    private static string OptionName(KeraLua.Lua lua, string function)
    {
        // TcpConnection treats any name other than "tcp-nodelay" as keepalive, so unknown names
        // have to be stopped here.
        var name = LuaArgs.CheckText(lua, 2, function);
        return name is "tcp-nodelay" or "keepalive"
            ? name
            : throw new LuaArgumentException(1, function, $"unsupported option '{name}'");
    }

    private static int Shutdown(KeraLua.Lua lua)
    {
        var connection = Connection(lua, "shutdown", ClientClass);
        var how = lua.IsNoneOrNil(2) ? "both" : LuaArgs.CheckText(lua, 2, "shutdown");
        connection.Shutdown(how switch
        {
            "both" => SocketShutdown.Both,
            "send" => SocketShutdown.Send,
            "receive" => SocketShutdown.Receive,
            _ => throw new LuaArgumentException(1, "shutdown", $"invalid option '{how}'"),
        });
        lua.PushInteger(1);
        return 1;
    }

    private static int Close(KeraLua.Lua lua)
    {
        // The slot stays filled, so a later send or receive reports "closed" instead of raising an
        // argument error. Closing twice is allowed.
        Connection(lua, "close").Dispose();
        lua.PushInteger(1);
        return 1;
    }

    private static int Collect(KeraLua.Lua lua)
    {
        var slot = (IntPtr*)lua.ToUserData(1);
        // The slot is zeroed on the first run, so a second call cannot free the handle again.
        if (slot == null || *slot == IntPtr.Zero)
            return 0;
        var handle = GCHandle.FromIntPtr(*slot);
        *slot = IntPtr.Zero;
        ((TcpConnection)handle.Target!).Dispose();
        // Without this the handle would keep the connection in memory after its userdata is gone.
        handle.Free();
        return 0;
    }

    private static int ToText(KeraLua.Lua lua)
    {
        var className = lua.TestUserData(1, ClientClass) != IntPtr.Zero ? ClientClass : MasterClass;
        LuaNative.PushText(lua, $"{className}: 0x{lua.ToPointer(1):x}");
        return 1;
    }

    private static int PushEndPoint(KeraLua.Lua lua, (EndPoint? EndPoint, string? Error) result)
    {
        // Also covers an endpoint that is null without an error, which is then reported as closed.
        if (result.EndPoint is not IPEndPoint endPoint)
            return Fail(lua, result.Error ?? TcpConnection.Closed);
        LuaNative.PushText(lua, endPoint.Address.ToString());
        lua.PushInteger(endPoint.Port);
        LuaNative.PushText(lua, endPoint.AddressFamily == AddressFamily.InterNetworkV6 ? "inet6" : "inet");
        return 3;
    }

    private static int Fail(KeraLua.Lua lua, string error)
    {
        lua.PushNil();
        LuaNative.PushText(lua, error);
        return 2;
    }

    private static TcpConnection Connection(KeraLua.Lua lua, string function, string? className = null)
    {
        // Without a class name both classes are accepted, client first; with one, just that class.
        // A slot emptied by Collect raises the same argument error as a wrong type.
        var slot = (IntPtr*)lua.TestUserData(1, className ?? ClientClass);
        if (slot == null && className is null)
            slot = (IntPtr*)lua.TestUserData(1, MasterClass);
        if (slot == null || *slot == IntPtr.Zero)
            throw LuaArgs.Expected(lua, 1, function, className ?? "tcp object");
        return FromSlot(slot);
    }

    /// <summary>
    /// The slot must hold a live handle: Connection has checked it, and ConnectNew has just filled
    /// it.
    /// </summary>
    private static TcpConnection FromSlot(IntPtr* slot) => (TcpConnection)GCHandle.FromIntPtr(*slot).Target!;

    private static int Port(KeraLua.Lua lua, int index, string function)
    {
        var port = LuaArgs.CheckInteger(lua, index, function);
        return port is >= 0 and <= 65535
            ? (int)port
            : throw new LuaArgumentException(index, function, "port out of range");
    }

    /// <summary>Turns string.sub style indices into a 1-based inclusive range inside the data.</summary>
    private static (long Start, long End) Range(int length, long start, long end)
    {
        // Negative positions count from the end: with length 10, -3 becomes 8 and -20 is raised to
        // 1.
        if (start < 0)
            start = Math.Max(length + start + 1, 1);
        else if (start == 0)
            start = 1;
        // The end is not raised to 1: with length 10, -12 becomes -1, which lies below any start
        // and so marks an empty range.
        if (end < 0)
            end = length + end + 1;
        else if (end > length)
            end = length;
        return (start, end);
    }
}
