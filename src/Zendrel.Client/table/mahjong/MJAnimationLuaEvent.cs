using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A hand's clip events forwarded to the scripts: each event calls the table's function of the step's name with
/// (the table, the view id), when a table is set and has that function.
/// </summary>
[LuaBind]
public class MJAnimationLuaEvent : Behaviour
{
    LuaTable? m_luaTable;
    int viewId = 1;

    [LuaHide]
    public MJAnimationLuaEvent() { }

    public void SetLuaTable(LuaTable? table, int viewId)
    {
        m_luaTable = table;
        this.viewId = viewId;
    }

    /// <summary>Calls the table's function by name with the arguments and no wait for results; nothing without a table or function.</summary>
    public void CallMethod(string function, params object?[] args)
    {
        if (m_luaTable is not { IsDisposed: false } table || table[function] is not LuaFunction func) return;
        using (func) func.Call(args);
    }

    void Forward(string function) => CallMethod(function, m_luaTable, viewId);

    public void DicesAnimationPlay() => Forward("DicesAnimationPlay");

    [LuaHide]
    public void PutOutXieZia() => Forward("OutMjXieZai");

    [LuaHide]
    public void PutOutMusic() => Forward("OutMjMusic");

    [LuaHide]
    public void LanPaiGuaPai() => Forward("LanPaiGuaZai");

    [LuaHide]
    public void LanPaiXieZai() => Forward("LanPaiXieZai");

    [LuaHide]
    public void OutHuaPaiXieZai() => Forward("OutHuaPaiXieZai");

    [LuaHide]
    public void ZiMoXieZai() => Forward("ZMXieZai");

    [LuaHide]
    public void ZiMoMaoYan() => Forward("ZMMaoYan");

    [LuaHide]
    public void WinCardPush() => Forward("CardPushGuaZai");

    [LuaHide]
    public void WinCardXieZai() => Forward("WinCardXieZai");
}
