using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A table node carrying <see cref="MJHandManager"/> with the node contract the content gives it.</summary>
static class MahjongTableScene
{
    public static readonly string[] Paths =
    [
        "OutMjParent/SelfOutParent", "OutMjParent/RightOutParent", "OutMjParent/DmOutParent", "OutMjParent/LeftOutParent",
        "LanPaiParent/SelfLanPaiParent", "LanPaiParent/RightLanPaiParent", "LanPaiParent/DmLanPaiParent", "LanPaiParent/LelfLanPaiParent",
        "BuHuaParent/SelfBuHuaParent", "BuHuaParent/RightBuHuaParent", "BuHuaParent/DmBuHuaParent", "BuHuaParent/LelfBuHuaParent",
        "TestMJ",
    ];

    public static MJHandManager Create()
    {
        var root = new SceneObject("MJHandManager");
        foreach (var path in Paths)
        {
            var parent = root.Transform;
            foreach (var name in path.Split('/'))
                parent = parent.Find(name) ?? Child(parent, name);
        }
        // The content turns each seat's meld row to face that seat; the left one also sits off the centre.
        var leftMelds = root.Transform.Find("LanPaiParent/LelfLanPaiParent")!;
        leftMelds.LocalPosition = new Vector3(-20, 0, 10);
        leftMelds.LocalEulerAngles = new Vector3(0, 90, 0);
        return root.AddComponent<MJHandManager>();
    }

    public static SceneObject Tile(string name = "tile") => new(name);

    static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }
}
