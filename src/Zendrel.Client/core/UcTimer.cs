/*
 * A one-shot countdown: StartRecord stores the start time, Update compares the elapsed time with
 * the delay, and StopRecord cancels.
 */
using Zendrel.Engine;

namespace Zendrel;

/// <summary>Calls the script function LuaFileName.LuaFuncName once the delay has passed after <see cref="StartRecord"/>.</summary>
public class UcTimer : Behaviour
{
    bool mIsCounting;
    float mRecordTime;
    float mCountTime = 8;

    public string LuaFileName = "";
    public string LuaFuncName = "";

    public void StartRecord()
    {
        Log.Info("StartRecord");
        mRecordTime = Time.TimeSinceStart;
        mIsCounting = true;
    }

    public void StopRecord()
    {
        Log.Info("StopRecord");
        mIsCounting = false;
    }

    public void SetDelayTime(int time)
    {
        Log.Info("SetDelayTime");
        // Also changes a countdown already running, because Update reads the delay afresh.
        mCountTime = time;
    }

    protected override void Update()
    {
        if (!mIsCounting || Time.TimeSinceStart - mRecordTime < mCountTime) return;
        // Cleared before the call, so a script function that calls StartRecord again keeps its new
        // countdown.
        mIsCounting = false;
        Util.CallMethod(LuaFileName, LuaFuncName);
    }
}
