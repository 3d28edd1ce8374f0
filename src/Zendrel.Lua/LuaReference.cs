using KeraLua;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>A registry reference to a script value. Dispose on the main thread; a finalized reference is
/// queued and released by the VM on its next call.</summary>
public abstract class LuaReference : IDisposable
{
    int _reference;

    private protected LuaReference(LuaVm vm, int reference)
    {
        Vm = vm;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference != 0) Vm.QueueRelease(_reference);
    }

    public LuaVm Vm { get; }

    public bool IsDisposed => _reference == 0;

    public void PushOnto(KLua l)
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        if (!ReferenceEquals(LuaVm.Of(l), Vm)) throw new InvalidOperationException("the reference belongs to another VM");
        l.RawGetInteger(LuaRegistry.Index, _reference);
    }

    /// <summary>Whether both reference the same script value (raw equality).</summary>
    public bool RawEquals(LuaReference? other)
    {
        if (other == null || other.Vm != Vm || other.IsDisposed || IsDisposed) return false;
        var l = Vm.EnterCall();
        int top = l.GetTop();
        PushOnto(l);
        other.PushOnto(l);
        bool same = l.RawEqual(-1, -2);
        l.SetTop(top);
        return same;
    }

    /// <summary>The script's text of the value (its tostring); a failing __tostring gives the error text.</summary>
    public override string ToString()
    {
        if (IsDisposed || Vm.IsDisposed) return GetType().Name + " (released)";
        var l = Vm.EnterCall();
        int top = l.GetTop();
        l.PushGlobalTable();
        l.PushString("tostring");
        l.RawGet(-2);
        l.Remove(-2);
        PushOnto(l);
        try
        {
            Vm.CallProtected(l, top, 1, 1);
            return l.ToString(-1, false) ?? "";
        }
        catch (LuaScriptException e)
        {
            return e.Message;
        }
        finally
        {
            l.SetTop(top);
        }
    }

    public void Dispose()
    {
        if (_reference == 0) return;
        Vm.Release(_reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
