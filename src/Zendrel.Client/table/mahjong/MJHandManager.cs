using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The layout half of the 3D mahjong table: the scene nodes tiles hang under and the cursors that decide where
/// each seat's next discard, meld, self-drawn tile and flower goes. Tiles belong to the scripts; the manager
/// only re-parents and moves them.
/// </summary>
[LuaBind]
public partial class MJHandManager : Singleton<MJHandManager>
{
    public bool IsShowTestGUI;

    public int selfOutMjCount, rightOutMjCount, dmOutMjCount, leftOutMjCount;
    public Transform? selfOutMjParent, rightOutMjParent, dmOutMjParent, leftOutMjParent;

    public float MyLanPaiLength, RightLanPaiLength, DmLanPaiLength, LeftLanPaiLength;
    public float JGLanPaiLength;
    public Transform? MyLanPaiParent, RightLanPaiParent, DmLanPaiParent, LeftLanPaiParent;
    public DeskDircetion LanPaiDirection;
    public List<SceneObject?> LanPaiMjList = [];
    public int LanPaiPos;
    public List<Vector3> LanPaiMjVet3 = [];
    public int LanPaiType;

    public float MyBuHuaLength, RightBuHuaLength, DmBuHuaLength, LeftBuHuaLength;
    public Transform? MyBuHuaParent, RightBuHuaParent, DmBuHuaParent, LeftBuHuaParent;

    public DeskDircetion ZiMoDirection;
    public SceneObject? ZiMoObject;
    public Vector3 ZiMoPos;

    public List<SceneObject> selfTuiPaiList = [], rightTuiPaiList = [], dmTuiPaiList = [], leftTuiPaiList = [];
    public float testValueX, testValueY, testValueZ;

    /// <summary>The rotation that shows each die face, index face - 1.</summary>
    public Vector3[] _diceEulerAngles = DiceFaces();
    public int _diceNumber1, _diceNumber2;

    /// <summary>The tile "TestMJ" under the manager, used by the test panel.</summary>
    public SceneObject? TestMJ;

    bool _enabledOnce;

    [LuaHide]
    public MJHandManager() { }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        TestMJ = Transform.Find("TestMJ")?.SceneObject;
        InitVariable();
    }

    void InitVariable()
    {
        _diceEulerAngles = DiceFaces();
        selfOutMjCount = rightOutMjCount = dmOutMjCount = leftOutMjCount = 0;
        selfOutMjParent = Transform.Find("OutMjParent/SelfOutParent");
        rightOutMjParent = Transform.Find("OutMjParent/RightOutParent");
        dmOutMjParent = Transform.Find("OutMjParent/DmOutParent");
        leftOutMjParent = Transform.Find("OutMjParent/LeftOutParent");
        MyLanPaiParent = Transform.Find("LanPaiParent/SelfLanPaiParent");
        RightLanPaiParent = Transform.Find("LanPaiParent/RightLanPaiParent");
        DmLanPaiParent = Transform.Find("LanPaiParent/DmLanPaiParent");
        LeftLanPaiParent = Transform.Find("LanPaiParent/LelfLanPaiParent");
        MyBuHuaParent = Transform.Find("BuHuaParent/SelfBuHuaParent");
        RightBuHuaParent = Transform.Find("BuHuaParent/RightBuHuaParent");
        DmBuHuaParent = Transform.Find("BuHuaParent/DmBuHuaParent");
        LeftBuHuaParent = Transform.Find("BuHuaParent/LelfBuHuaParent");
        ResetMelds();
    }

    /// <summary>Every counter and cursor back to the start of a game; hands and the scripts' lists stay.</summary>
    public void resetGameVariables()
    {
        _diceEulerAngles = DiceFaces();
        selfOutMjCount = rightOutMjCount = dmOutMjCount = leftOutMjCount = 0;
        ResetMelds();
        JGLanPaiLength = 0;
        MyBuHuaLength = RightBuHuaLength = DmBuHuaLength = LeftBuHuaLength = 0;
    }

    void ResetMelds()
    {
        LanPaiDirection = DeskDircetion.None;
        MyLanPaiLength = RightLanPaiLength = DmLanPaiLength = LeftLanPaiLength = 0;
        LanPaiMjList = [];
        LanPaiMjVet3 = [];
        LanPaiType = 0;
    }

    /// <summary>Sets the seat's discard count (a negative count becomes 0); the next discard takes that slot.</summary>
    public void setOutMjCount(int viewId, int count)
    {
        if (IsSeat(viewId)) OutMjCount((DeskDircetion)viewId) = Math.Max(count, 0);
    }

    public void subOutMjCount(int viewId)
    {
        if (!IsSeat(viewId)) return;
        ref var count = ref OutMjCount((DeskDircetion)viewId);
        if (count > 0) count--;
    }

    static bool IsSeat(int seat) => seat is >= (int)DeskDircetion.Self and <= (int)DeskDircetion.Dm;

    ref int OutMjCount(DeskDircetion seat)
    {
        switch (seat)
        {
            case DeskDircetion.Self: return ref selfOutMjCount;
            case DeskDircetion.Right: return ref rightOutMjCount;
            case DeskDircetion.Dm: return ref dmOutMjCount;
            default: return ref leftOutMjCount;
        }
    }

    static Vector3[] DiceFaces() =>
    [
        new(0, 0, 180), new(90, 0, 180), new(180, 0, 270), new(0, 0, 270), new(270, 0, 180), new(180, 0, 180),
    ];
}
