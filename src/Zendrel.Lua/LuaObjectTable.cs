/*
 * Keeps native objects alive while scripts hold them and finds them again from their userdata.
 * Push stores the object in a slot and makes a userdata that carries the slot's number, Get
 * follows that number back, and the collector's call to CollectUserData frees the slot for reuse.
 * For reference types, _handles and a weak table in the Lua registry lead to the userdata already
 * made, so that identity survives repeated pushes. Initialise must run, and metatables be added,
 * before the first Push.
 */
using System.Runtime.InteropServices;
using KeraLua;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>Native objects seen by the scripts. Each reference-type object has one userdata while the scripts hold it;
/// the userdata carries a handle into <see cref="_slots"/>, and its __gc frees the handle.</summary>
internal sealed unsafe class LuaObjectTable
{
    const int Magic = 0x5A4C5542;

    readonly LuaVm _vm;
    /// <summary>
    /// Slot 0 is filled from the start, so that no object is given handle 0.
    /// </summary>
    readonly List<object?> _slots = new() { null };
    readonly Stack<int> _free = new();
    /// <summary>
    /// Compares by reference, so two equal but distinct objects keep separate userdata.
    /// </summary>
    readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, int> _metatables = new();
    int _cacheRef;

    public LuaObjectTable(LuaVm vm) => _vm = vm;

    public void Initialise()
    {
        var l = _vm.State;
        l.NewTable();
        l.NewTable();
        // Weak values: a strong cache would keep each userdata alive, and its __gc would not run.
        l.PushString("v");
        l.SetField(-2, "__mode");
        l.SetMetaTable(-2);
        _cacheRef = l.Ref(LuaRegistry.Index);
    }

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CollectFunction => &CollectUserData;

    public void AddMetatable(Type type, int reference) => _metatables[type] = reference;

    public bool IsBound(Type type) => _metatables.ContainsKey(type);

    public bool TryGetMetatable(Type type, out int reference) => _metatables.TryGetValue(type, out reference);

    public void Push(KLua l, object value)
    {
        var type = value.GetType();
        bool keepIdentity = !type.IsValueType;
        if (keepIdentity && _handles.TryGetValue(value, out int known))
        {
            l.RawGetInteger(LuaRegistry.Index, _cacheRef);
            l.RawGetInteger(-1, known);
            // Lua clears a weak entry before it runs the finalizer, so a known handle can have no
            // userdata left; a new one is then made under a new handle.
            if (l.Type(-1) == LuaType.UserData)
            {
                l.Remove(-2);
                return;
            }
            l.Pop(2);
        }

        int handle = Allocate(value);
        // Eight bytes: the tag at offset 0 and the handle at offset 4, as Get and CollectUserData
        // read them.
        var block = l.NewUserData(8);
        Marshal.WriteInt32(block, Magic);
        Marshal.WriteInt32(block, 4, handle);
        l.RawGetInteger(LuaRegistry.Index, MetatableFor(type));
        l.SetMetaTable(-2);
        if (keepIdentity)
        {
            _handles[value] = handle;
            l.RawGetInteger(LuaRegistry.Index, _cacheRef);
            l.PushCopy(-2);
            l.RawSetInteger(-2, handle);
            l.Pop(1);
        }
    }

    /// <summary>The native object behind a userdata made here; null for anything else.</summary>
    public object? Get(KLua l, int index)
    {
        var state = l.Handle;
        if (LuaApi.lua_type(state, index) != LuaApi.TUserData) return null;
        var block = (int*)LuaApi.lua_touserdata(state, index);
        if (block[0] != Magic) return null;
        int handle = block[1];
        // The unsigned comparison rejects negative handles too.
        return (uint)handle < (uint)_slots.Count ? _slots[handle] : null;
    }

    public int LiveCount => _slots.Count - 1 - _free.Count;

    public void Clear()
    {
        _slots.Clear();
        _free.Clear();
        _handles.Clear();
    }

    int Allocate(object value)
    {
        if (_free.TryPop(out int handle))
        {
            _slots[handle] = value;
            return handle;
        }
        _slots.Add(value);
        return _slots.Count - 1;
    }

    void Free(int handle)
    {
        if ((uint)handle >= (uint)_slots.Count || handle == 0) return;
        var value = _slots[handle];
        // An empty slot is already free; pushing its handle again would let two objects share it.
        if (value == null) return;
        // An object collected under handle 3 may have been pushed again as 5 before 3 is freed;
        // the entry for 5 must then stay.
        if (_handles.TryGetValue(value, out int current) && current == handle) _handles.Remove(value);
        _slots[handle] = null;
        _free.Push(handle);
    }

    int MetatableFor(Type type)
    {
        if (_metatables.TryGetValue(type, out int reference)) return reference;
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (_metatables.TryGetValue(t, out reference))
            {
                // The nearest bound base class wins and is remembered, so a metatable added later
                // for a closer base does not reach this type.
                _metatables[type] = reference;
                return reference;
            }
        }
        return _metatables[typeof(object)];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int CollectUserData(IntPtr state)
    {
        // An exception leaving a method called from unmanaged code would end the process.
        try
        {
            var l = KLua.FromIntPtr(state);
            var vm = LuaVm.Of(l);
            var block = l.ToUserData(1);
            if (block != IntPtr.Zero && Marshal.ReadInt32(block) == Magic) vm.Objects.Free(Marshal.ReadInt32(block, 4));
        }
        catch (Exception)
        {
            // a finalizer has nobody to report to
        }
        return 0;
    }
}
