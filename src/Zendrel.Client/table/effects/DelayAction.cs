using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Runs an action once after a delay, then destroys its object (<see cref="SetDestoryAction"/>) or hides it
/// (<see cref="SetEnabledAction"/>). A new action replaces the pending one.
/// </summary>
[LuaBind]
public class DelayAction : Behaviour
{
    InvokeHandle? _pending;

    [LuaHide]
    public DelayAction() { }

    /// <summary>Shows the object and, after <paramref name="time"/> seconds, runs the action and destroys the object.</summary>
    public void SetDestoryAction(float time, Action? action) => Schedule(time, action, destroy: true);

    /// <summary>Shows the object and, after <paramref name="time"/> seconds, runs the action and hides the object.</summary>
    public void SetEnabledAction(float time, Action? action) => Schedule(time, action, destroy: false);

    public void CancelAction()
    {
        _pending?.Cancel();
        _pending = null;
    }

    protected override void OnDestroy() => CancelAction();

    void Schedule(float time, Action? action, bool destroy)
    {
        SceneObject.SetActive(true);
        CancelAction();
        _pending = Invoke(() => Fire(action, destroy), time);
    }

    void Fire(Action? action, bool destroy)
    {
        _pending = null;
        try
        {
            action?.Invoke();
        }
        finally
        {
            if (destroy) Destroy(SceneObject);
            else SceneObject.SetActive(false);
        }
    }
}
