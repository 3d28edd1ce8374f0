using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>The boundary of native functions called by the scripts: no exception and no Lua error may cross it.
/// A failing native function returns the error marker and the message; its script-side wrapper raises the error.</summary>
public static class LuaNative
{
    public static int Fail(IntPtr state, Exception error)
    {
        try
        {
            var l = KLua.FromIntPtr(state);
            LuaVm.Of(l).PushError(l);
            l.PushString(error.Message);
            return 2;
        }
        catch (Exception)
        {
            // the VM is going away: nothing is left to report to
            return 0;
        }
    }

    public static LuaBindingException NoOverload(string member, int argumentCount) =>
        new($"no overload of {member} takes these {argumentCount} argument(s)");
}
