/*
 * Gathers the functions of one class as raw native pointers and describes them to the VM in a
 * single step. The chained calls only fill lists; nothing reaches Lua until End builds a table
 * from them, passes it to the kernel's "define" function and stores the returned metatable under
 * the type. Base metatables are looked up during End, so a bound base class has to be ended before
 * the classes derived from it.
 */
using KeraLua;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using unsafe NativeFunction = delegate* unmanaged[Cdecl]<System.IntPtr, int>;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>Describes one bound class to the VM; generated bindings call it. Arity counts every script argument
/// (self included); -1 when overloads differ in count.</summary>
public sealed unsafe class LuaClassBuilder
{
    readonly LuaVm _vm;
    readonly Type _type;
    readonly string? _name;
    readonly string? _table;
    /// <summary>
    /// Kept apart because End writes each list to its own field, so a method and a static method
    /// may share a name.
    /// </summary>
    readonly List<Entry> _methods = new(), _getters = new(), _setters = new(), _staticMethods = new(),
        _staticGetters = new(), _staticSetters = new();
    Entry? _constructor;

    internal LuaClassBuilder(LuaVm vm, Type type, string? name, string? table)
    {
        _vm = vm;
        _type = type;
        _name = name;
        _table = table;
    }

    public LuaClassBuilder Constructor(NativeFunction create, int arity = -1)
    {
        // The name "New" is not sent to the VM: End stores this entry under "ctor", and PushEntry
        // writes no names.
        _constructor = new Entry("New", (IntPtr)create, arity, true);
        return this;
    }

    public LuaClassBuilder Method(string name, NativeFunction method, int arity = -1, bool returns = true) =>
        Add(_methods, name, method, arity, returns);

    public LuaClassBuilder StaticMethod(string name, NativeFunction method, int arity = -1, bool returns = true) =>
        Add(_staticMethods, name, method, arity, returns);

    public LuaClassBuilder Property(string name, NativeFunction getter, NativeFunction setter = null)
    {
        // A getter takes self alone (arity 1), a setter takes self and the value (arity 2) and
        // returns nothing. A null pointer adds no entry.
        if (getter != null) Add(_getters, name, getter, 1, true);
        if (setter != null) Add(_setters, name, setter, 2, false);
        return this;
    }

    public LuaClassBuilder StaticProperty(string name, NativeFunction getter, NativeFunction setter = null)
    {
        // Without self the counts drop by one: 0 for the getter, 1 for the setter.
        if (getter != null) Add(_staticGetters, name, getter, 0, true);
        if (setter != null) Add(_staticSetters, name, setter, 1, false);
        return this;
    }

    public void End()
    {
        var l = _vm.EnterCall();
        int top = l.GetTop();
        // The stack from here is the function, then the description table, which stays at -2
        // whenever a field value lies on top of it.
        _vm.PushKernel(l, "define");
        l.NewTable();
        if (_name != null) SetString(l, "name", _name);
        if (_table != null) SetString(l, "table", _table);
        SetEntries(l, "methods", _methods);
        SetEntries(l, "getters", _getters);
        SetEntries(l, "setters", _setters);
        SetEntries(l, "smethods", _staticMethods);
        SetEntries(l, "sgetters", _staticGetters);
        SetEntries(l, "ssetters", _staticSetters);
        if (_constructor != null)
        {
            PushEntry(l, _constructor);
            l.SetField(-2, "ctor");
        }
        SetFunction(l, "gc", LuaObjectTable.CollectFunction);
        SetFunction(l, "eq", &ObjectEquals);
        SetFunction(l, "tostring", &ObjectToString);
        if (BaseMetatable() is int baseRef)
        {
            l.RawGetInteger(LuaRegistry.Index, baseRef);
            l.SetField(-2, "base");
        }
        _vm.CallProtected(l, top, 1, 1);
        // Ref pops the metatable and anchors it in the registry; the integer it returns is what
        // derived classes later find through BaseMetatable.
        _vm.Objects.AddMetatable(_type, l.Ref(LuaRegistry.Index));
        l.SetTop(top);
    }

    /// <summary>
    /// Walks up from the direct base and takes the first bound ancestor, skipping unbound ones: for
    /// C : B : A with only A bound, C gets A's metatable. Null leaves "base" unset.
    /// </summary>
    int? BaseMetatable()
    {
        for (var t = _type.BaseType; t != null; t = t.BaseType)
            if (_vm.Objects.TryGetMetatable(t, out int reference)) return reference;
        return null;
    }

    LuaClassBuilder Add(List<Entry> entries, string name, NativeFunction function, int arity, bool returns)
    {
        entries.Add(new Entry(name, (IntPtr)function, arity, returns));
        return this;
    }

    /// <summary>
    /// Entries are keyed by name, so of two with the same name the later one replaces the earlier.
    /// </summary>
    static void SetEntries(KLua l, string field, List<Entry> entries)
    {
        l.CreateTable(0, entries.Count);
        foreach (var entry in entries)
        {
            PushEntry(l, entry);
            l.SetField(-2, entry.Name);
        }
        l.SetField(-2, field);
    }

    /// <summary>
    /// Leaves one array on the stack: the function at 1, the arity at 2, the returns flag at 3. An
    /// instance getter gives {fn, 1, true}; a negative arity leaves slot 2 nil.
    /// </summary>
    static void PushEntry(KLua l, Entry entry)
    {
        l.CreateTable(3, 0);
        LuaApi.lua_pushcclosure(l.Handle, (NativeFunction)entry.Function, 0);
        l.RawSetInteger(-2, 1);
        if (entry.Arity >= 0)
        {
            l.PushInteger(entry.Arity);
            l.RawSetInteger(-2, 2);
        }
        l.PushBoolean(entry.Returns);
        l.RawSetInteger(-2, 3);
    }

    static void SetString(KLua l, string field, string value)
    {
        l.PushString(value);
        l.SetField(-2, field);
    }

    static void SetFunction(KLua l, string field, NativeFunction function)
    {
        LuaApi.lua_pushcclosure(l.Handle, function, 0);
        l.SetField(-2, field);
    }

    /// <summary>
    /// Runs directly under Lua, so an exception has to end in the catch, where Fail turns it into
    /// return values.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ObjectEquals(IntPtr state)
    {
        try
        {
            var l = KLua.FromIntPtr(state);
            var objects = LuaVm.Of(l).Objects;
            l.PushBoolean(Equals(objects.Get(l, 1), objects.Get(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return LuaNative.Fail(state, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ObjectToString(IntPtr state)
    {
        try
        {
            var l = KLua.FromIntPtr(state);
            // Both a null object and a ToString that returns null give an empty string, so Lua
            // receives a string either way.
            l.PushString(LuaVm.Of(l).Objects.Get(l, 1)?.ToString() ?? "");
            return 1;
        }
        catch (Exception e)
        {
            return LuaNative.Fail(state, e);
        }
    }

    /// <summary>
    /// Function is an IntPtr because a record cannot hold a pointer-typed field; PushEntry casts it
    /// back.
    /// </summary>
    sealed record Entry(string Name, IntPtr Function, int Arity, bool Returns);
}
