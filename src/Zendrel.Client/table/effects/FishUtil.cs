using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

[LuaBind]
public static class FishUtil
{
    /// <summary>
    /// Turns <paramref name="obj"/> to look along its move from <paramref name="oldPos"/> to <paramref name="newPos"/>,
    /// then -90° about its up axis, so that its right side leads; equal positions leave it as it is.
    /// </summary>
    public static void Rotaion(SceneObject obj, Vector3 oldPos, Vector3 newPos)
    {
        if (oldPos == newPos) return;
        obj.Transform.Rotation = Rotations.LookRotation(newPos - oldPos, Vector3.UnitY);
        obj.Transform.Rotate(Vector3.UnitY, -90);
    }
}
