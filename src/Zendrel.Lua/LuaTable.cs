/*
 * Gives native code access to a script table by way of the VM's stack. Get and Set push a kernel
 * function, then the table and the operands, and run it through CallProtected, so a failing
 * metamethod surfaces as a LuaScriptException. Length and Pairs read the table raw, without a
 * protected call.
 */
using KeraLua;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>A script table held by native code. Gets and sets run metamethods, protected.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaVm vm, int reference) : base(vm, reference) { }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? Get(object key)
    {
        var l = Vm.EnterCall();
        int top = l.GetTop();
        Vm.PushKernel(l, "get");
        PushOnto(l);
        LuaMarshal.Push(l, key);
        // A fixed result count leaves the value just above top, so it must be converted before
        // SetTop drops it.
        Vm.CallProtected(l, top, 2, 1);
        var value = LuaMarshal.ToObject(l, -1);
        l.SetTop(top);
        return value;
    }

    public void Set(object key, object? value)
    {
        var l = Vm.EnterCall();
        int top = l.GetTop();
        Vm.PushKernel(l, "set");
        PushOnto(l);
        LuaMarshal.Push(l, key);
        LuaMarshal.Push(l, value);
        // With no result count given, CallProtected itself puts the stack back at top.
        Vm.CallProtected(l, top, 3);
    }

    /// <summary>The raw length (border) of the sequence part.</summary>
    public long Length
    {
        get
        {
            var l = Vm.EnterCall();
            int top = l.GetTop();
            PushOnto(l);
            long length = l.RawLen(-1);
            l.SetTop(top);
            return length;
        }
    }

    /// <summary>A snapshot of the table's pairs (raw, in the VM's order).</summary>
    public IReadOnlyList<KeyValuePair<object?, object?>> Pairs()
    {
        var l = Vm.EnterCall();
        int top = l.GetTop();
        PushOnto(l);
        var pairs = new List<KeyValuePair<object?, object?>>();
        l.PushNil();
        // The table sits at top + 1. Next replaces the key with the following key and value;
        // popping only the value keeps the key it continues from.
        while (l.Next(top + 1))
        {
            pairs.Add(new(LuaMarshal.ToObject(l, -2), LuaMarshal.ToObject(l, -1)));
            l.Pop(1);
        }
        l.SetTop(top);
        return pairs;
    }
}
