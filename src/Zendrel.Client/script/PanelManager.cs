using System.Collections;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Opens panels by name from their bundles under one of the two UI roots, with a script-driven component bound
/// to the script's table; builds a game's table screen from several bundles; finds and closes panels. While a
/// panel loads it drives the loading screen and publishes the load progress. Main thread only.
/// </summary>
[LuaBind(Table = "Zendrel")]
public partial class PanelManager : Manager
{
    const string PanelSuffix = "Panel";
    const int KeepsLoadingScreenGame = 534;


    Transform GUIOneparent = null!;
    Transform GUITwoparent = null!;
    public AssetBundleCreateRequest? downloadWWW;
    public float panelProgress;
    float mExtraProgress;
    public float AddSpeed = 1f;

    [LuaHide]
    public PanelManager() { }

    public static PanelManager? Instance => ClientRun.Current.Found<PanelManager>();

    protected override void Awake()
    {
        GUIOneparent = UiRoot("GuiOne");
        GUITwoparent = UiRoot("GuiTwo");
    }

    static Transform UiRoot(string tag) =>
        SceneObject.FindWithTag(tag)?.Transform ?? throw new InvalidOperationException("the scene has no object tagged \"" + tag + "\"");

    ResourceManager Resources => ResManager ?? throw new InvalidOperationException("no resource manager is registered");

    /// <summary>Loads panel name + "Panel" from Prefabs/, hangs the copy under the first or second UI root and calls func with it.</summary>
    public void CreatePanel(string name, bool showProgress, bool firstGUI, LuaFunction? func, LuaTable? lt, string? layerName)
    {
        var panelName = name + PanelSuffix;
        var relativePath = "Prefabs/" + panelName;
        var bundlePath = Resources.BuildPath(relativePath);
        Log.Info("CreatePanel " + bundlePath);
        var parent = firstGUI ? GUIOneparent : GUITwoparent;
        var notifications = NotifacitionCenter.getInstance();
        if (showProgress)
        {
            panelProgress = mExtraProgress = 0f;
            LoadingScreen.ResetProgressValue();
            LoadingScreen.ShowLoading(true, LoadingProgressType.Panel, false);
            notifications.registerObserver(bundlePath, onLoadPanelEvent);
        }
        else LoadingScreen.ShowLoadingTips(true, "");

        Resources.LoadGameObjectRes(relativePath, copy =>
        {
            notifications.removeObserver(bundlePath);
            if (copy == null)
            {
                Log.Error("CreatePanel: panel " + name + " could not be loaded from " + bundlePath);
                func?.Dispose();
                HideLoading(showProgress);
                return;
            }
            copy.Name = panelName;
            if (!string.IsNullOrEmpty(layerName) && LayerMask.NameToLayer(layerName) is var layer and >= 0) copy.Layer = layer;
            Place(copy, parent);
            copy.AddComponent<LuaBehaviour>().OnInit(relativePath, null, lt);
            if (func != null)
            {
                using (func) func.Invoke(copy);
            }
            StartCoroutine(FinishLoading(showProgress));
        }, false);
    }

    public void CreatePanel(string name, bool showProgress, bool firstGUI, LuaFunction? func, LuaTable? lt) =>
        CreatePanel(name, showProgress, firstGUI, func, lt, null);

    IEnumerator FinishLoading(bool showProgress)
    {
        if (showProgress)
        {
            mExtraProgress = panelProgress = 1f;
            yield return new WaitForEndOfFrame();
        }
        HideLoading(showProgress);
    }

    static void HideLoading(bool showProgress)
    {
        if (showProgress) LoadingScreen.ShowLoading(false, LoadingProgressType.None, false);
        else LoadingScreen.ShowLoadingTips(false, "");
    }

    static void Place(SceneObject copy, Transform? parent)
    {
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Destroys the object name + "Panel" if it exists; never lets an error escape.</summary>
    public void ClosePanel(string name)
    {
        try
        {
            if (GetPanel(name) is { } panel) EngineObject.Destroy(panel);
        }
        catch (Exception e)
        {
            Log.Error("ClosePanel:" + e.Message);
        }
    }

    public SceneObject? GetPanel(string name) => SceneObject.Find(name + PanelSuffix);

    public Transform GetPanelTransform(string name) =>
        GetPanel(name)?.Transform ?? throw new InvalidOperationException("there is no panel " + name + PanelSuffix);

    /// <summary>Notification handler: tracks the bundle load posted under the panel's bundle path.</summary>
    public void onLoadPanelEvent(List<object?>? param) => downloadWWW = param is [AssetBundleCreateRequest request, ..] ? request : null;

    protected override void Update()
    {
        if (downloadWWW == null) return;
        mExtraProgress = Math.Min(mExtraProgress + AddSpeed * Time.DeltaTime, 1f);
        panelProgress = Math.Min(downloadWWW.Progress + mExtraProgress, 1f);
    }
}
