/*
 * Update polls the touch count, times an unbroken hold in unscaled time and then calls
 * UploadCurLog.
 */
using Zendrel.Engine;
using EngineInput = Zendrel.Engine.Input.Input;

namespace Zendrel;

// The hidden upload gesture: five fingers held on the screen for more than five seconds.
public partial class LogManager
{
    const int GestureFingers = 5;
    const float GestureSeconds = 5;

    internal bool isBeginTouch;
    internal float mBeginTouchTime;

    protected override void Update()
    {
        if (EngineInput.TouchCount < GestureFingers)
        {
            // One update with fewer than five fingers discards the time held so far.
            isBeginTouch = false;
            return;
        }
        if (!isBeginTouch)
        {
            isBeginTouch = true;
            mBeginTouchTime = Time.UnscaledTime;
        }
        else if (Time.UnscaledTime - mBeginTouchTime > GestureSeconds)
        {
            Log.Info("触发事件 ==> 上传日志");
            // If the fingers stay down, the next update starts a new timing, so another upload
            // needs another full hold.
            isBeginTouch = false;
            UploadCurLog();
        }
    }
}
