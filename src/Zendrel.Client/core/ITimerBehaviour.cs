namespace Zendrel;

/// <summary>An object ticked by the <see cref="TimerManager"/>.</summary>
public interface ITimerBehaviour
{
    void TimerUpdate();
}
