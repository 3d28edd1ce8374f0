using Zendrel.Engine;

namespace Zendrel;

// The end of the hall update: the shared templates, then the hall scripts.
public partial class GameManager
{
    static readonly string[] HallModules =
    [
        "Logic/HallManager", "Logic/NetZServer", "Logic/NetGServer", "Logic/NetFServer", "Common/GlobalUserItem",
        "Common/AnimationEvent", "Common/TouchListener", "Common/SystemBox", "Common/SystemBoxUIInput", "Common/SystemBoxYesNo",
    ];

    internal static LoadingManager Loading =>
        LoadingManager.Instance ?? throw new InvalidOperationException("the hall update needs the LoadingManager");

    /// <summary>The hall is up to date: the resource manager loads its shared templates, then <see cref="OnResourceInited"/>.</summary>
    internal void InitializeHallResources()
    {
        var resources = ResManager ?? throw new InvalidOperationException("no \"ResourceManager\" is registered");
        if (VerifyOnStart && !verifiedAtStart)
        {
            verifiedAtStart = true;
            BeginHallStage(VerifyStage);
            StartCoroutine(VerifyThenInitialize(resources));
        }
        else
        {
            BeginHallStage(ResourcesStage);
            resources.Initialize(OnResourceInited);
        }
    }

    /// <summary>Starts the hall scripts: the script host, the ten hall modules, then "HallManager"."OnInitOK".</summary>
    public void OnResourceInited()
    {
        hallFlow.Remove();
        EndHallStages();
        Log.Info("资源初始化结束");
        var host = LuaManager ?? throw new InvalidOperationException("no \"LuaScriptMgr\" is registered");
        host.InitStart();
        foreach (var module in HallModules) host.DoFile(module);
        Util.CallMethod("HallManager", "OnInitOK");
        initialize = true;
    }
}
