/*
 * Polls touch and mouse each frame and turns both into the same OnTouch... calls, so a script
 * handles either with one set of functions. Positions are screen points in a Vector3 with z 0.
 * Taps and drag-overs come separately, through IPointerHandler.
 */
using System.Numerics;
using Zendrel.Engine.Input;
using Zendrel.Engine.UI;
using Zendrel.Lua;
using EngineInput = Zendrel.Engine.Input.Input;

namespace Zendrel;

/// <summary>Forwards the first touch's phase and the primary mouse button every frame, and taps and drag-overs
/// of the own object, to the script table.</summary>
[LuaBind]
public class TouchLuaListener : LuaListener, IPointerHandler
{
    /// <summary>Set in templates.</summary>
    public string? LuaScriptName;

    [LuaHide]
    public TouchLuaListener() { }

    protected override void Update()
    {
        // Further fingers are not forwarded. The mouse is still checked below, so one frame can
        // make two calls.
        if (EngineInput.TouchCount > 0)
        {
            var touch = EngineInput.GetTouch(0);
            CallLuaTableMethod(PhaseFunction(touch.Phase), new Vector3(touch.Position, 0));
        }
        var mouse = new Vector3(EngineInput.MousePosition, 0);
        // The first match wins, giving at most one mouse call a frame. The start uses the press
        // position, not the current one; a held button sends OnTouchMoved even when the mouse
        // stands still.
        if (EngineInput.GetMouseButtonDown(0)) CallLuaTableMethod("OnTouchBegan", new Vector3(EngineInput.MousePressPosition(), 0));
        else if (EngineInput.GetMouseButtonUp(0)) CallLuaTableMethod("OnTouchEnded", mouse);
        else if (EngineInput.GetMouseButton(0)) CallLuaTableMethod("OnTouchMoved", mouse);
    }

    /// <summary>
    /// Ended, and any phase not listed, becomes OnTouchEnded.
    /// </summary>
    static string PhaseFunction(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "OnTouchBegan",
        TouchPhase.Moved => "OnTouchMoved",
        TouchPhase.Canceled => "OnTouchCanceled",
        TouchPhase.Stationary => "OnTouchStationary",
        _ => "OnTouchEnded",
    };

    /// <summary>
    /// Both pointer calls send a zero vector, so it must not be read as a position.
    /// </summary>
    void IPointerHandler.OnClick() => CallLuaTableMethod("OnClick", Vector3.Zero);
    void IPointerHandler.OnDragOver(Engine.SceneObject dragged) => CallLuaTableMethod("OnDragOver", Vector3.Zero);
}
