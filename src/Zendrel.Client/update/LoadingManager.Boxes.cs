using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel;

// The system boxes and the installing of the templates.
public partial class LoadingManager
{
    const string TextLabel = "Label_System", OkButton = "Button_OK", CloseButton = "Button_Close", NoButton = "Button_No";
    const string OkCaption = "Button_OK/btnTip", InputText = "edtEnterGc/edboxGcash";

    /// <summary>The registered font of the loading screen: that of the game-loading label when it has one.</summary>
    public void SetFont()
    {
        if (GameLoadedLabel?.Font is { } font) RyFont = font;
        DynamicUILoad.Instance?.AddFont(RyFont);
    }

    public void SetSystemTips(SceneObject obj)
    {
        Install(obj, "SystemTips");
        LabelSystemTips = FindLabel(obj, "Label_Tips");
        SystemTipsUI = obj;
    }

    public void SetSystemBox(SceneObject obj)
    {
        Install(obj, "SystemBox");
        SystemBoxUI = obj;
    }

    public void SetSystemBoxInput(SceneObject obj)
    {
        Log.Info("setSystem box input " + obj);
        Install(obj, "SystemBoxUIInput");
        SystemBoxUIInput = obj;
    }

    public void SetSystemBoxYesNo(SceneObject obj)
    {
        Install(obj, "SystemBoxYesNo");
        SystemBoxYesNo = obj;
    }

    public void SetLoadingTips(SceneObject obj)
    {
        Install(obj, "LoadingTips");
        LabelLoadingTips = FindLabel(obj, "Label_Loading");
        LoadingTipsUI = obj;
    }

    public void SetReLoaderTips(SceneObject obj)
    {
        Install(obj, "ReLoaderTips");
        mLabel_ResLoaderMsg = FindLabel(obj, "Label_Tips");
        mLabel_ResLoaderTime = FindLabel(obj, "Label_Time");
        ReLoaderTipsUI = obj;
    }

    /// <summary>Moves a template next to the loading screen, at its origin and unscaled, renamed and hidden.</summary>
    void Install(SceneObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var parent = Require(LoadingUI, nameof(LoadingUI)).Transform.Parent;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Name = name;
        obj.SetActive(false);
    }

    static Label? FindLabel(SceneObject obj, string path) => obj.Transform.Find(path)?.SceneObject.GetComponent<Label>();

    public void ShowSystemBox(bool show) => ShowScriptBox(SystemBoxUI, nameof(SystemBoxUI), show);

    public void ShowSystemBoxInPut(bool show) => ShowScriptBox(SystemBoxUIInput, nameof(SystemBoxUIInput), show);

    public void ShowSystemBoxYesNo(bool show) => ShowScriptBox(SystemBoxYesNo, nameof(SystemBoxYesNo), show);

    /// <summary>Shows or hides a box the scripts fill; a shown box gets a script-driven component when it has none.</summary>
    static void ShowScriptBox(SceneObject? box, string name, bool show)
    {
        var shown = Require(box, name);
        shown.SetActive(show);
        if (show && shown.GetComponent<LuaBehaviour>() == null) shown.AddComponent<LuaBehaviour>();
    }

    /// <summary>Shows the confirm/close box; each button runs its action, when given, and closes the box.</summary>
    public void ShowSystemBox(string text, Action? sureAction, Action? cancelAction)
    {
        Log.Info("showsystem register+++++++++++++");
        var box = ShowBox(SystemBoxUI, nameof(SystemBoxUI), text);
        OnClick(box, OkButton, sureAction);
        OnClick(box, CloseButton, cancelAction);
    }

    /// <summary>Shows the input box; confirming hands the entered text to <paramref name="sureAction"/>.</summary>
    public void ShowSystemBoxInPut(string text, Action<string>? sureAction, Action? cancelAction)
    {
        var box = ShowBox(SystemBoxUIInput, nameof(SystemBoxUIInput), text);
        Action? sure = null;
        if (sureAction != null)
            sure = () =>
            {
                var entered = EnteredText(box);
                Log.Info(entered);
                sureAction(entered);
            };
        OnClick(box, OkButton, sure);
        OnClick(box, CloseButton, cancelAction);
    }

    public void ShowSystemBoxYesNo(string text, Action? sureAction, Action? cancelAction)
    {
        var box = ShowBox(SystemBoxYesNo, nameof(SystemBoxYesNo), text);
        OnClick(box, OkButton, sureAction);
        OnClick(box, NoButton, cancelAction);
    }

    /// <summary>The confirm/close box with its confirm button reading "Download" (from then on).</summary>
    public void ShowDownloadBox(string text, Action? sureAction, Action? cancelAction)
    {
        ShowSystemBox(text, sureAction, cancelAction);
        Require(FindLabel(SystemBoxUI!, OkCaption), "the box's \"" + OkCaption + "\"").Text = "Download";
    }

    SceneObject ShowBox(SceneObject? box, string name, string text)
    {
        var shown = Require(box, name);
        shown.SetActive(true);
        Require(FindLabel(shown, TextLabel), name + "'s \"" + TextLabel + "\"").Text = text ?? "";
        return shown;
    }

    /// <summary>Makes a click on the button run <paramref name="action"/> and then hide the box, replacing earlier handlers.</summary>
    static void OnClick(SceneObject box, string buttonName, Action? action)
    {
        var button = box.Transform.Find(buttonName)?.SceneObject
            ?? throw new InvalidOperationException($"LoadingManager: '{box.Name}' has no \"{buttonName}\"");
        UIEventListener.Get(button).OnClick = _ =>
        {
            try { action?.Invoke(); }
            finally { box.SetActive(false); }
        };
    }

    /// <summary>The text typed into the input box: the input's value, or the label's text without an input.</summary>
    static string EnteredText(SceneObject box)
    {
        var field = box.Transform.Find(InputText)?.SceneObject
            ?? throw new InvalidOperationException($"LoadingManager: '{box.Name}' has no \"{InputText}\"");
        return field.GetComponent<UIInput>()?.Value ?? field.GetComponent<Label>()?.Text ?? "";
    }
}
