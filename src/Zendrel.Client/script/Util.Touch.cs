using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;
using EngineInput = Zendrel.Engine.Input.Input;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The world point under the first touch (or the mouse when there is none) at obj's depth in camera's view.</summary>
    public static Vector3 getTouchPositionForGameObject(Camera camera, SceneObject obj)
    {
        var depth = camera.WorldToScreenPoint(obj.Transform.Position).Z;
        var pointer = PointerPosition();
        return camera.ScreenToWorldPoint(new Vector3(pointer, depth));
    }

    /// <summary>
    /// The world point in desCamera of the screen point with src's screen x in srcCamera and des's screen y and
    /// depth in desCamera.
    /// </summary>
    public static Vector3 ConvertScreenPositionForGameObject(Camera srcCamera, Camera desCamera, SceneObject src, SceneObject des)
    {
        var x = srcCamera.WorldToScreenPoint(src.Transform.Position).X;
        var target = desCamera.WorldToScreenPoint(des.Transform.Position);
        return desCamera.ScreenToWorldPoint(target with { X = x });
    }

    /// <summary>Whether the first object a ray from camera through the first touch (or the mouse) hits is obj.</summary>
    public static bool getTouchCollide(Camera camera, SceneObject obj) => getTouchCollideObj(camera) == obj;

    /// <summary>The first object a ray from camera through the first touch (or the mouse) hits within 10000, or null.</summary>
    public static SceneObject? getTouchCollideObj(Camera camera) =>
        Physics.Raycast(camera.ScreenPointToRay(PointerPosition()), out var hit, 10000f, Physics.AllLayers) ? hit.Collider.SceneObject : null;

    static Vector2 PointerPosition() => EngineInput.TouchCount > 0 ? EngineInput.GetTouch(0).Position : EngineInput.MousePosition;
}
