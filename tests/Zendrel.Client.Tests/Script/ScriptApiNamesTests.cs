/*
 * Compares three views of the script API: the names in Promised, the classes that
 * ScriptApi.Classes() describes, held in Bound, and the globals of a running VM. The first four
 * tests compare the tables alone, while the last two ask the VM through DoString. Promised is a
 * minimum: further described members are no failure, and an empty list promises just the class
 * name. ExpectedLater can exempt a class from having to be bound, but it is empty and so exempts
 * nothing. Names must match exactly, so unusual spellings in the tables have to stay as they are.
 */
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The classes and members the scripts are promised, by the names they are promised under, against what the
/// bindings describe and what the VM holds.</summary>
public sealed class ScriptApiNamesTests : IDisposable
{
    /// <summary>
    /// A bound class that lists this name in Promised is also asked for its live instance in the
    /// last test, where the Lua code spells the same name out.
    /// </summary>
    const string Instance = "Instance";

    /// <summary>Script name → the members scripts use.</summary>
    static readonly Dictionary<string, string[]> Promised = new()
    {
        ["Zendrel.AppConst"] = ["initPlatform"],
        ["Zendrel.ByteBuffer"] = [],
        ["Zendrel.GameManager"] = [Instance],
        ["Zendrel.LuaBehaviour"] =
        [
            "OnInit", .. Families("Click", "Press", "DragStart", "Drag", "DragEnd"), "CloneSelf", "CloneObject",
            "SetLocalRotation", "DestroyObj", "SetMaterialColor", "SetMaterialColorAssetsBundle", "SetSkinnedMaterialColor",
            "SetMaterialTexture", "SetSkinnedMaterialTexture", "SetUiTexture", "SetSkinnedMaterialOffset",
            "GetMaterialFromRenderer", "SetShaderForUITexture", "getTouchPositionForGameObject",
            "ConvertScreenPositionForGameObject", "getTouchCollide", "getTouchCollideObj", "GetAnimationClip",
            "SetAnimationReverse", "SetRigidbody", "AddForce", "SetPhysicMaterialCombine", "IsNaN",
        ],
        ["Zendrel.LuaHelper"] =
        [
            "GetType", "GetGameManager", "GetPanelManager", "GetResManager", "GetLuaManager", "GetGameResManager",
            "GetNotifacitionCenter", "GetNotifacitionCente2r", "GetNetZManager", "GetNetFManager", "GetNetGManager",
            "GetUserInfoManager", "GetLoadingManager", "GetNetworkPing", "GetLogManager", "GetAccountManager", "GetHeadManager",
            "GetLeanTweenManager", "GetTrumpetManager", "GetSDKLoginManager", "GetQREncodeManager", "GetJavaManager", "GetIOSManager", "GetRecordBtn",
            "Action", "VoidDelegate", "OnCallLuaFunc", "OnJsonCallFunc",
        ],
        ["Zendrel.LuaManager"] =
        [
            "InitStart", "DoFile", "CallFunction", "LuaGC", "Close", "AddLuaSearchPath", "RemoveLuaSearchPath",
            "StopAllCoroutineByLua", "getLuaState", Instance,
        ],
        ["Zendrel.MyLuaBehaviour"] = ["MyAwake", "MyStart", "OnInit", "LoadAsset", "AddClick", "RemoveClick", "ClearClick"],
        ["Zendrel.PanelManager"] =
            ["CreatePanel", "CreateGamePanel", "ClosePanel", "GetPanel", "GetPanelTransform", "downloadWWW", "panelProgress", "AddSpeed", Instance],
        ["Zendrel.ResourceManager"] = [],
        ["Zendrel.ThreadManager"] = [],
        ["Zendrel.TimerManager"] = [],
        ["Zendrel.Util"] =
        [
            "Key_URLEncrypt", "DataPath", "RawPath", "streamingAssetsPathWWW", "CallMethod", "urlUnLoginSignParam",
            "MD5EncryptPassword", "md5", "GetMD5", "GetMD5String", "md5file", "AddComponent", "AppContentPath",
            "ByteArrayToString", "ByteArrayUnicodeString", "CaptureScreen", "CaptureScreenshot", "CheckEnvironment",
            "CheckIDCard", "CheckRuntimeFile", "Child", "ClearChild", "ClearMemory", "CmycurD", "ConvertDateTimeInt",
            "EncryptData", "Float", "GetAnimationTime", "GetCnEnSubString", "GetCurrentTime", "GetDeviceModel", "GetFileName",
            "GetFrontBytes", "GetImageType", "GetMaterial", "GetMaterialByIndex", "GetMaterials", "GetRidOfFrontBytes",
            "GetStringArray", "GetTime", "GetTimeString", "GetbyteToString", "Int", "IsChineseChar", "IsChineseString",
            "IsDevice64Bit", "LoadPrefab", "Long", "MoneyFormat", "OpenURL", "Peer", "Random", "ResetAnimationTime",
            "SaveTexture", "SendMessage", "SetAllChildrenLay", "SetAnimationSpeed", "SetButtonState", "SetQualityLevel",
            "SetResolution", "SetScreenOrientation", "SetScreenOrientationLeft", "SetStringArray", "StringToByteArray",
            "StringToUnicodeByteArray", "TrimByteString", "UTF16ByteArrayToString", "UTF8ToUTF16", "Uid", "Vibrate",
            "fileLength", "getHashtable", "isBMP", "isGIF", "isJPEG", "isNumberic", "isPNG",
        ],
        ["Zendrel.WrapGrid"] = [],
        ["AccountManager"] = [Instance],
        ["AppsFlyerManager"] = [Instance, "initSDK", "sendEvent"],
        ["DynamicUILoad"] = [Instance],
        ["IOSManager"] = [Instance],
        ["JavaManager"] = [Instance],
        ["LoadingManager"] = [Instance],
        ["LogManager"] = [Instance],
        ["MJHandManager"] =
        [
            Instance, "InitUserHand", "DestroyUserHand", "resetGameVariables", "setOutMjCount", "subOutMjCount", "SelfUserOutMj",
            "RightUserOutMj", "DmUserOutMj", "LeftUserOutMj", "RecoverEat", "RecoverPeng", "RecoverGang", "RecoverJianGang", "RecoverHua",
            "showEat", "showPeng", "showGang", "showJianGang", "showHua", "showZiMoZaPai", "showHupai", "HuPaiTuiPai", "PlayDiceAnimation",
            "DicesAnimationPlay", "OutMjXieZai", "LanPaiGuaZai", "LanPaiXieZai", "OutHuaPaiXieZai", "ZMXieZai", "ZMMaoYan",
            "CardPushGuaZai", "WinCardXieZai", "IsShowTestGUI", "_handTemplates", "SelfHand", "RightHand", "DmHand", "LeftHand",
            "SelfLeftHand", "RightLeftHand", "DmLeftHand", "LeftLeftHand", "selfTuiPaiList", "rightTuiPaiList", "dmTuiPaiList",
            "leftTuiPaiList", "testValueX", "testValueY", "testValueZ", "Frictionforce",
        ],
        ["MyUserInfo"] = [Instance],
        ["NetFServer"] = [Instance],
        ["NetGServer"] = [Instance],
        ["NetworkPing"] = [Instance],
        ["NetZServer"] = [Instance],
        ["PayManager"] = [Instance, "Pay", "IAP", "PayCallBack"],
        ["QREncodeManager"] = [Instance, "Encode", "ClearCode", "SaveTextureToGallery", "e_qrController", "qrCodeImage"],
        ["RecordBtn"] = [Instance, "SendRecordData", "ReceiveRecordData", "CallMethod"],
        ["SDKLoginManager"] = [Instance],
        ["TrumpetManager"] =
            [Instance, "SetMode", "ResetTrumpet", "AddTrumpetMsg", "TrumpetFinishedAction", "TrumpetObjectEnable", "HallTrumpetObject", "TrumpetLabel", "_tPos"],
        ["ZFBorwserManager"] = [Instance, "GoToURLInput", "checkUrl"],
        ["GameResManager"] = [Instance],
        ["HeadManager"] = [Instance],
        ["LuaCollideListener"] = ["SetUpdateEnable", "SetLuaTable", "SetCallLuaCollision", "SetCallLuaTrigger"],
        ["TouchLuaListener"] = ["SetLuaTable", "CallLuaTableMethod", "LuaScriptName"],
        ["BecameListener"] = ["SetLuaTable"],
        ["LuaBaseListener"] = ["SetLuaTable"],
        ["AnimatorEventHandle"] = ["SetHandleEventFun", "HandleEvent", "ClearHandleEvents"],
        ["UIEvent"] = ["AddUIToggleValueChange", "AddUISliderOnValueChange", "AddUIInputOnValueChange", "AddUIInputOnSubmit"],
        ["UIInputEvent"] =
            ["SetLuaTable", "SetLuaOnSubmit", "SetLuaOnChange", "OnSubmitEvent", "OnChangeEvent", "InputSign", "AddSubmitEvent", "AddChangetEvent"],
        ["PlayerPrefsX"] =
        [
            "HasKey", "SetVector3", "GetVector3", "SetBoolArray", "GetBoolArray", "SetBool", "GetBool", "SetIntArray",
            "GetIntArray", "SetFloatArray", "GetFloatArray", "SetStringArray", "GetStringArray",
        ],
        ["NotifacitionCenter"] = [],
        ["NotifyEvent"] = [],
        ["LoadingProgressType"] = [],
        ["AssetBundleManager"] = [],
        ["SaveManagerScript"] = [],
        ["MJAnimationLuaEvent"] = ["SetLuaTable", "DicesAnimationPlay", "CallMethod"],
        ["Book"] =
        [
            "getIntFilpMode", "setIntFilpMode", "ReleaseEndHook", "SetLuaTable", "SetLuaEndFucntion", "SetLuaDragFucntion",
            "transformPoint", "SetSprite", "UpdateBook", "UpdateBookRTLToPoint", "UpdateBookTOPRTLToPoint", "UpdateBookTOPRTLToPoint2",
            "UpdateBookLTRToPoint", "UpdateBookTOPLTRToPoint", "DragRightPageToPoint", "DragTopRightPageToPoint", "DragLeftPageToPoint",
            "DragTopLeftPageToPoint", "OnMouseDragRightPage", "OnMouseDragTopRightPage", "OnMouseDragLeftPage", "OnMouseDragtTopLeftPage",
            "OnMouseRelease", "ReleasePage", "TweenForward", "TweenBack", "TweenTo", "canvas", "background", "bookPages", "interactable",
            "enableShadowEffect", "currentPage", "LeftNext", "RightNext", "Left", "Right", "ClippingPlane", "NextPageClip", "Shadow",
            "ShadowLTR", "OnFlip", "TotalPageCount", "EndBottomLeft", "EndBottomRight", "Height",
        ],
        ["RubCard"] =
        [
            "Begin", "SetRubingCardTexture", "SetLuaFunction", "CardWidth", "CardHeight", "radius", "height", "MaxDistanceX",
            "MaxDistanceY", "CardShowTime", "FinallyCardTexure",
        ],
        ["GameSelectItem"] = ["setCaiJinConfig", "InvokeCall", "SetGameID", "SetLuaTable", "SetIsDownload"],
        ["RoomItem"] = ["SetItemCenter", "ip", "port", "wServerLevel"],
        ["FootBallItem"] = ["StartRotate", "StopRotate", "StartRotateRoutine", "StopRotateRoutine", "SetLastBallCallBackFunc", "IsAudio", "clip"],
        ["ShakeCamera"] = ["Reset", "BindCamera", "SetShake", "SetShakeCamera", "cam", "isshakeCamera"],
        ["DelayAction"] = ["SetDestoryAction", "SetEnabledAction", "CancelAction"],
        ["FishUtil"] = ["Rotaion"],
        ["UVTextureMove"] = ["SetOffsetTime", "GetOffsetTime", "uiTexture", "speedX", "speedY"],
        ["LeanTweenManager"] = ["GetInstance", "moveLocal", "scale", "rotateLocal", "alpha", "value", "cancel"],
        ["Base"] = [],
        ["Manager"] = [],
    };

    /// <summary>Classes that other open work builds, and the getters that come with them: absent for now, but when
    /// bound, bound by these names with every promised member.</summary>
    static readonly HashSet<string> ExpectedLater =
    [];

    /// <summary>LuaHelper getters of the classes above, by the class they return.</summary>
    static readonly Dictionary<string, string> LaterGetters = new()
    {
        ["GetAppsFlyerManager"] = "AppsFlyerManager", ["GetPayManager"] = "PayManager",
    };

    /// <summary>
    /// Turns each kind into three handler members: "Click" gives AddClick, RemoveClick and
    /// ClearClick. The five kinds passed for Zendrel.LuaBehaviour therefore promise fifteen names.
    /// </summary>
    static string[] Families(params string[] kinds) =>
        [.. kinds.SelectMany(k => new[] { "Add" + k, "Remove" + k, "Clear" + k })];

    /// <summary>
    /// Keyed by full script name, as Promised is. ToDictionary throws on a repeated key, so two
    /// descriptions with the same script name would fail the static initialiser and with it the
    /// tests of this class.
    /// </summary>
    static readonly Dictionary<string, LuaApiClass> Bound = ScriptApi.Classes().ToDictionary(c => c.ScriptName);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so what one test adds to the VM does
    /// not reach the next.
    /// </summary>
    readonly ScriptHost _host = new();

    public ScriptApiNamesTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Searches the class and then its bases, so an inherited member satisfies a promise made for
    /// the derived class. The comparison is case-sensitive: md5 does not match MD5.
    /// </summary>
    static bool HasMember(LuaApiClass cls, string member)
    {
        // Base holds a script name, not a class, so each step up goes through Bound. The walk ends
        // at a class without a base, or at a base that is not described there, whose members then
        // count as absent.
        for (var c = cls; c != null; c = c.Base == null ? null : Bound.GetValueOrDefault(c.Base))
            if (c.Members.Any(m => m.Name == member)) return true;
        return false;
    }

    [Fact]
    public void Every_promised_class_is_bound_under_its_name_unless_it_comes_later()
    {
        // A name put in ExpectedLater would be let through here, but the member test below would
        // still check it once it is bound.
        var missing = Promised.Keys.Where(n => !Bound.ContainsKey(n) && !ExpectedLater.Contains(n)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void No_promised_class_is_bound_under_another_name()
    {
        // Maps the part after the last dot to the promised name: Zendrel.LuaManager is filed under
        // LuaManager. Book has no dot, so LastIndexOf gives -1, the slice starts at 0 and the
        // whole name is the key. Two promised names with the same last part would make
        // ToDictionary throw.
        var promisedBy = Promised.Keys.ToDictionary(n => n[(n.LastIndexOf('.') + 1)..]);

        // A class named LogManager but described as Zendrel.LogManager would be reported as
        // "Zendrel.LogManager (promised as LogManager)". Classes whose short name is not promised
        // drop out at TryGetValue, so the lookup in Select finds its key.
        var misplaced = Bound.Values
            .Where(c => promisedBy.TryGetValue(c.Name, out var promised) && promised != c.ScriptName)
            .Select(c => c.ScriptName + " (promised as " + promisedBy[c.Name] + ")").ToList();

        Assert.Empty(misplaced);
    }

    [Fact]
    public void Every_bound_promised_class_has_its_members()
    {
        // The filter on Bound has to come first, because Bound[p.Key] throws for an absent key;
        // unbound classes are left to the first test. Entries take the form Zendrel.Util.md5.
        var missing = Promised.Where(p => Bound.ContainsKey(p.Key))
            .SelectMany(p => p.Value.Where(m => !HasMember(Bound[p.Key], m)).Select(m => p.Key + "." + m)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void LuaHelper_has_the_getter_of_every_bound_class_that_comes_later()
    {
        // The indexer throws if LuaHelper itself is not described, so the test then fails here and
        // not with a list of getters.
        var helper = Bound["Zendrel.LuaHelper"];

        // A getter is due only once its class is bound: with PayManager in Bound, LuaHelper must
        // have GetPayManager.
        var missing = LaterGetters.Where(g => Bound.ContainsKey(g.Value) && !HasMember(helper, g.Key)).Select(g => g.Key).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_described_class_is_where_the_scripts_look_for_it()
    {
        var lua = _host.Lua.getLuaState()!;
        // Each name is evaluated as a Lua expression, so Zendrel.Util is an index into the Zendrel
        // table. The loop goes over Bound and not Promised, and so also covers described classes
        // that nobody promised. Anything but a boolean true counts as absent.
        var absent = Bound.Keys.Where(name => lua.DoString("return " + name + " ~= nil")![0] is not true).ToList();

        Assert.Empty(absent);
        // These three are promised as plain globals, so they must not appear under Zendrel as
        // well.
        Assert.Equal(new object?[] { true, true, true }, lua.DoString("return Zendrel.LogManager == nil, Zendrel.Base == nil, Zendrel.Manager == nil"));
    }

    [Fact]
    public void The_getters_and_instances_of_the_started_client_answer()
    {
        // Comes first because the queries below ask for live objects, not for bindings alone.
        AppFacade.Instance.StartUp();
        // GameResManager and HeadManager are asked for below both by getter and by Instance, so a
        // scene object carrying each is made beforehand.
        new Zendrel.Engine.SceneObject("GameRes").AddComponent<GameResManager>();
        new Zendrel.Engine.SceneObject("Heads").AddComponent<HeadManager>();
        // A chosen part of the promised LuaHelper getters. GetTrumpetManager, for one, is not
        // called here, though TrumpetManager is still reached through its Instance.
        var getters = new[]
        {
            "GetGameResManager", "GetNetZManager", "GetNetFManager", "GetNetGManager", "GetUserInfoManager",
            "GetLoadingManager", "GetNetworkPing", "GetLogManager", "GetAccountManager", "GetHeadManager",
            "GetSDKLoginManager", "GetQREncodeManager", "GetJavaManager", "GetIOSManager",
        };
        // Derived from Promised, so a new entry that lists Instance is checked here without
        // further work once its class is bound.
        var singletons = Promised.Where(p => Bound.ContainsKey(p.Key) && p.Value.Contains(Instance) && !ExpectedLater.Contains(p.Key))
            .Select(p => p.Key).ToList();
        var lua = _host.Lua.getLuaState()!;

        // A nil result puts the name in the list: a getter under its own name, a singleton under
        // its class name. A getter that does not exist at all makes DoString throw instead,
        // because Lua cannot call nil.
        var silent = getters.Where(g => lua.DoString("return Zendrel.LuaHelper." + g + "()")![0] == null)
            .Concat(singletons.Where(s => lua.DoString("return " + s + ".Instance")![0] == null)).ToList();

        Assert.Empty(silent);
        // The getters must hand out the very objects that the classes expose, even where the names
        // differ, as with GetNetGManager and NetGServer. The assertion above has already ruled out
        // nil on both sides, so two missing objects cannot pass as equal.
        Assert.Equal(new object?[] { true, true, true }, lua.DoString("""
            local H = Zendrel.LuaHelper
            return H.GetNetGManager() == NetGServer.Instance, H.GetLoadingManager() == LoadingManager.Instance,
                H.GetGameResManager() == GameResManager.Instance
            """));
    }
}
