using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Physics;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The 3D mahjong table: the seats' animated hands, the scene nodes tiles hang under, the cursors that decide where
/// each seat's next discard, meld, self-drawn tile and flower goes, and the hand actions that carry tiles there.
/// Tiles belong to the scripts; the manager only re-parents and moves them.
/// </summary>
[LuaBind]
public partial class MJHandManager : Singleton<MJHandManager>
{
    /// <summary>Shows the panel of test buttons that act out every action with clones of "TestMJ".</summary>
    public bool IsShowTestGUI;

    /// <summary>Main hand for the gender flag true, main hand for false, left hand for true, left hand for false.</summary>
    public List<Template> _handTemplates = [];

    public SceneObject? SelfHand, RightHand, DmHand, LeftHand;
    public SceneObject? SelfLeftHand, RightLeftHand, DmLeftHand, LeftLeftHand;

    /// <summary>Each seat's attach points: node name to node of its main hand, the first node of a name winning.</summary>
    public Dictionary<string, Transform> SelfHandParent = [], RightHandParent = [], DmHandParent = [], LeftHandParent = [];

    public int selfOutMjCount, rightOutMjCount, dmOutMjCount, leftOutMjCount;
    public Transform? selfOutMjParent, rightOutMjParent, dmOutMjParent, leftOutMjParent;
    public SceneObject? _outMj;
    public DeskDircetion _outDirection;
    public Vector3 _outMjPos;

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
    public PhysicMaterial? Frictionforce;

    /// <summary>The rotation that shows each die face, index face - 1.</summary>
    public Vector3[] _diceEulerAngles = DiceFaces();
    public int _diceNumber1, _diceNumber2;

    /// <summary>The tile "TestMJ" under the manager, used by the test panel.</summary>
    public SceneObject? TestMJ;

    /// <summary>Draws the discard clip and the flower clip; tests give a seeded one.</summary>
    [LuaHide]
    public Random Draws = new();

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
        SelfHandParent = [];
        RightHandParent = [];
        DmHandParent = [];
        LeftHandParent = [];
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
