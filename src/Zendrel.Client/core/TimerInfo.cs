using Zendrel.Lua;

namespace Zendrel;

/// <summary>One entry of the timer: its target, its run count and its stop and delete marks.</summary>
[LuaBind(Table = "Zendrel")]
public class TimerInfo
{
    public long tick;
    public bool stop;
    public bool delete;
    public ITimerBehaviour target;
    public string className;

    public TimerInfo(string className, ITimerBehaviour target)
    {
        this.className = className;
        this.target = target;
        delete = false;
    }
}
