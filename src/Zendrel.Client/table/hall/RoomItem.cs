using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A room of a hall's room list: a tap asks the scripts to enter the room's server (<c>HallCtrl.EnterGameRoom</c>
/// with the address and level); <see cref="SetItemCenter"/> brings the item to the middle of its list.
/// </summary>
[LuaBind]
public class RoomItem : Behaviour, IPointerHandler
{
    /// <summary>Strength of the spring that moves the list when no centring component does.</summary>
    const float CentreSpring = 6;

    public string ip = "";
    public int port;
    public int wServerLevel;

    [LuaHide]
    public RoomItem() { }

    void IPointerHandler.OnClick() => OnClick();

    public void OnClick()
    {
        Log.Info("RoomItem.OnClick()");
        Util.CallMethod("HallCtrl", "EnterGameRoom", ip, port, wServerLevel);
    }

    /// <summary>Centres the list on this item: through the list's centring component when it has one (and it is
    /// enabled), else by springing the list so that the item sits at the middle of the clipping panel.</summary>
    public void SetItemCenter()
    {
        Log.Info("RoomItem.SetItemCenter() =>" + SceneObject.Name);
        var list = Transform.Parent;
        if (list == null) return;
        if (list.SceneObject.GetComponent<UICenterOnChild>() is { } centring)
        {
            if (centring.Enabled) centring.CenterOn(Transform);
            return;
        }
        var panelObject = list.Parent?.SceneObject;
        if (panelObject?.GetComponent<UIPanel>() is not { } panel || panelObject.GetComponent<UIScrollView>() is not { } view) return;
        var inPanel = panel.Transform.InverseTransformPoint(Transform.Position);
        var (min, max) = panel.ClipCorners;
        var offset = (min + max) / 2 - new Vector2(inPanel.X, inPanel.Y);
        if (view.Movement == UIScrollMovement.Horizontal) offset.Y = 0;
        if (view.Movement == UIScrollMovement.Vertical) offset.X = 0;
        view.StopMomentum();
        var listInPanel = panel.Transform.InverseTransformPoint(list.Position) + new Vector3(offset, 0);
        var world = panel.Transform.TransformPoint(listInPanel);
        SpringPosition.Begin(list.SceneObject, list.Parent!.InverseTransformPoint(world), CentreSpring);
    }
}
