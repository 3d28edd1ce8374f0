/*
 * Lets native code call a script function, either with loose arguments through the VM or with up
 * to three typed arguments and at most one typed result. The typed path runs Begin, then one
 * LuaMarshal.Push per argument in order, then Finish or FinishWithResult, which make the protected
 * call and restore the stack. The count given to the finisher must match the number of values
 * pushed.
 */
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>A script function held by native code.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaVm vm, int reference) : base(vm, reference) { }

    /// <summary>Calls with any arguments; all results, or null when the function returns nothing.</summary>
    public object?[]? Call(params object?[]? args) => Vm.Call(this, args);

    public void Invoke() => Finish(Begin(out int top), top, 0);

    public void Invoke<T1>(T1 a)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        Finish(l, top, 1);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        Finish(l, top, 2);
    }

    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        LuaMarshal.Push(l, c);
        Finish(l, top, 3);
    }

    public TResult? Invoke<TResult>() => FinishWithResult<TResult>(Begin(out int top), top, 0);

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        return FinishWithResult<TResult>(l, top, 1);
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        return FinishWithResult<TResult>(l, top, 2);
    }

    public TResult? Invoke<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        var l = Begin(out int top);
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        LuaMarshal.Push(l, c);
        return FinishWithResult<TResult>(l, top, 3);
    }

    /// <summary>
    /// Records the stack height before the function goes on, so that top is the level to return to
    /// once the call is over.
    /// </summary>
    KLua Begin(out int top)
    {
        var l = Vm.EnterCall();
        top = l.GetTop();
        PushOnto(l);
        return l;
    }

    void Finish(KLua l, int top, int nargs)
    {
        Vm.CallProtected(l, top, nargs, 0);
        l.SetTop(top);
    }

    TResult? FinishWithResult<TResult>(KLua l, int top, int nargs)
    {
        Vm.CallProtected(l, top, nargs, 1);
        try
        {
            // The result is read before the stack is cut back, and the finally restores the level
            // even when the value does not convert to TResult.
            return LuaMarshal.To<TResult>(l, -1);
        }
        finally
        {
            l.SetTop(top);
        }
    }
}
