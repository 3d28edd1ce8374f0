using Zendrel.Engine;

namespace Zendrel;

/// <summary>Keeps the managers' object alive, holds the data path and drives the content update.</summary>
public class GameManager : Manager
{
    string _dataPath = "";

    public string DataPath => _dataPath;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        _dataPath = Util.DataPath;
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.TargetFrameRate = AppConst.GameFrameRate;
    }

    protected override void OnDestroy()
    {
        LuaManager?.Close();
        Log.Info("~GameManager was destroyed");
    }
}
