/*
 * Each public method hands Register a control type, a log prefix and a lambda that adds the script
 * function to one of that control's callback lists; Register finds the control on the transform's
 * own object and runs the lambda.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Connects the change callbacks of toggles, sliders and text inputs to script functions.</summary>
[LuaBind]
public static class UIEvent
{
    public static void AddUIToggleValueChange(Transform tf, LuaFunction func) =>
        Register<UIToggle>(tf, "function AddUIToggleValueChange is error: ", toggle => toggle.OnChange.Add(func.Invoke));

    public static void AddUISliderOnValueChange(Transform tf, LuaFunction func) =>
        Register<UISlider>(tf, "function AddUISliderOnValueChange is error: ", slider => slider.OnChange.Add(func.Invoke));

    public static void AddUIInputOnValueChange(Transform tf, LuaFunction func) =>
        Register<UIInput>(tf, "function AddInputFieldOnValueChange is error: ", input => input.OnChange.Add(func.Invoke));

    public static void AddUIInputOnSubmit(Transform tf, LuaFunction func) =>
        Register<UIInput>(tf, "function AddUIInputOnSubmit is error: ", input => input.OnSubmit.Add(func.Invoke));

    static void Register<T>(Transform tf, string failure, Action<T> add) where T : Component
    {
        try
        {
            ArgumentNullException.ThrowIfNull(tf);
            if (tf.IsDestroyed) throw new ArgumentException("the transform is destroyed", nameof(tf));
            // An object without a T is passed over silently: nothing is added and nothing is
            // logged.
            if (tf.SceneObject.GetComponent<T>() is { } control) add(control);
        }
        catch (Exception e)
        {
            // A failed registration ends as a log line and the caller carries on; what the
            // function throws when the control fires later is outside this try.
            Log.Error(failure + e.Message);
        }
    }
}
