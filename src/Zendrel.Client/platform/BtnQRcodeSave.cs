/*
 * Times a hold by polling: OnPress stores the state and start time, Update compares them with the
 * clock.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A button held for <see cref="PressTime"/> seconds: then the named call LuaCodeName.FuncionName(), once per press.</summary>
[LuaBind]
public class BtnQRcodeSave : Behaviour, IPointerHandler
{
    public string LuaCodeName = "";
    public string FuncionName = "";
    public float PressTime = 1;
    public float btnPressRecordTime;
    public bool mIsPressed;

    void IPointerHandler.OnPress(bool isPressed)
    {
        mIsPressed = isPressed;
        if (isPressed) btnPressRecordTime = Time.TimeSinceStart;
    }

    protected override void Update()
    {
        // Pressed at 10 with PressTime 1, 10.9 still waits and 11 fires; releasing earlier
        // cancels.
        if (!mIsPressed || Time.TimeSinceStart - btnPressRecordTime < PressTime) return;
        // Cleared before the call, so neither continued holding nor an exception repeats it.
        mIsPressed = false;
        Log.Info("action!");
        Util.CallMethod(LuaCodeName, FuncionName);
    }
}
