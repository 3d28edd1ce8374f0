/*
 * Builds the UI tree on which the loading-manager tests run and gives short access to its parts.
 * The constructor creates the scene, builds the tree from Json and then finds the manager in it,
 * in that order. After that the manager has moved its boxes from "Templates" to "Screens", which
 * is where Part looks and why tests use the installed names. Stepping, waiting and clicking pass
 * through to the UIScene, which Dispose releases.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>
/// A UI scene with a small loading-manager template: the loading screens and every box with the child names the
/// manager looks up, the boxes parked under "Templates" until the manager installs them.
/// </summary>
public sealed class LoadingScene : IDisposable
{
    /// <summary>
    /// Two components without surrounding brackets, to be placed inside a components array.
    /// </summary>
    const string Button = """{"type": "UITexture", "width": 120, "height": 50}, {"type": "UICollider"}""";

    /// <summary>
    /// The position and scale are deliberately not neutral, so a test can see the manager reset
    /// them. The second argument names the other button, which differs between the boxes, and extra
    /// is appended right after the last child.
    /// </summary>
    static string Box(string name, string second, string extra = "") => $$"""
        { "name": "{{name}}", "position": [300, 200, 0], "scale": [2, 2, 2], "children": [
            { "name": "Label_System", "components": [ {"type": "Label"} ] },
            { "name": "Button_OK", "position": [-100, -100, 0], "components": [ {{Button}} ],
              "children": [ { "name": "btnTip", "components": [ {"type": "Label", "text": "确定"} ] } ] },
            { "name": "{{second}}", "position": [100, -100, 0], "components": [ {{Button}} ] }{{extra}}
        ] }
        """;

    /// <summary>
    /// Starts with a comma because it follows the last child of a box; without it the JSON would
    /// not parse.
    /// </summary>
    const string InputField = """
        , { "name": "edtEnterGc", "children": [
            { "name": "edboxGcash", "components": [ {"type": "UITexture", "width": 300, "height": 40}, {"type": "UIInput"} ],
              "children": [ { "name": "Text", "components": [ {"type": "Label"} ] } ] } ] }
        """;

    /// <summary>
    /// The node paths in the manager's component are relative to "Loading", so renaming a node
    /// means changing its path too. "LoadingUI" starts active, which makes its hiding visible to a
    /// test, and its labels start with text so that clearing them can be noticed.
    /// </summary>
    public static readonly string Json = $$"""
        { "name": "Loading", "children": [
            { "name": "Manager", "components": [ { "type": "LoadingManager",
                "loadingUI": {"node": "Screens/LoadingUI"}, "loadingGameUI": {"node": "Screens/LoadingGameUI"},
                "loadingTipsUI": {"node": "Templates/Tips"}, "systemTipsUI": {"node": "Templates/Msg"},
                "systemBoxUI": {"node": "Templates/Box"}, "systemBoxUIInput": {"node": "Templates/Input"},
                "systemBoxYesNo": {"node": "Templates/YesNo"}, "reLoaderTipsUI": {"node": "Templates/Reloader"},
                "loadedProgress": {"node": "Screens/LoadingUI/Bar"}, "loadPercent": {"node": "Screens/LoadingUI/Percent"},
                "loadedFiels": {"node": "Screens/LoadingUI/Files"}, "labelExtract": {"node": "Screens/LoadingUI/Extract"},
                "gameLoadedProgress": {"node": "Screens/LoadingGameUI/Bar"}, "gameLoadedLabel": {"node": "Screens/LoadingGameUI/Label"},
                "mSaveStr": ["", " .", " . ."] } ] },
            { "name": "Screens", "children": [
                { "name": "LoadingUI", "children": [
                    { "name": "Logo" },
                    { "name": "Bar", "components": [ {"type": "UIProgressBar"} ] },
                    { "name": "Percent", "components": [ {"type": "Label", "text": "55%"} ] },
                    { "name": "Files", "components": [ {"type": "Label", "text": "3/9"} ] },
                    { "name": "Extract", "components": [ {"type": "Label"} ] } ] },
                { "name": "LoadingGameUI", "active": false, "children": [
                    { "name": "Bar", "components": [ {"type": "UIProgressBar"} ] },
                    { "name": "Label", "components": [ {"type": "Label"} ] } ] } ] },
            { "name": "Templates", "position": [50, 50, 0], "children": [
                { "name": "Tips", "children": [ { "name": "Label_Loading", "components": [ {"type": "Label"} ] } ] },
                { "name": "Msg", "children": [ { "name": "Label_Tips", "components": [ {"type": "Label"} ] } ] },
                { "name": "Reloader", "children": [
                    { "name": "Label_Tips", "components": [ {"type": "Label"} ] },
                    { "name": "Label_Time", "components": [ {"type": "Label"} ] } ] },
                {{Box("Box", "Button_Close")}},
                {{Box("Input", "Button_Close", InputField)}},
                {{Box("YesNo", "Button_No")}} ] } ] }
        """;

    public LoadingScene()
    {
        Scene = new UIScene();
        Scene.Build(Json);
        // Searches by type, which is unambiguous here because the tree holds a single manager.
        Manager = SceneObject.FindObjectOfType<LoadingManager>()!;
    }

    public UIScene Scene { get; }
    public LoadingManager Manager { get; }

    /// <summary>An installed part by its new name, below the UI root.</summary>
    public SceneObject Part(string path) =>
        Scene.Root.Transform.Find("Loading/Screens/" + path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}'");

    /// <summary>
    /// Takes a path below "Loading/Screens", for example "SystemTips/Label_Tips", and throws
    /// through Part when nothing is there.
    /// </summary>
    public Label Label(string path) => Part(path).GetComponent<Label>()!;

    public void Step(int frames = 1, float dt = 1f / 30) => Scene.Step(frames, dt);

    /// <summary>
    /// The default step is a sixteenth of a second, which a float holds exactly, so whole seconds
    /// add up from 16 frames without rounding.
    /// </summary>
    public void Wait(float seconds, float dt = 0.0625f) => Scene.Wait(seconds, dt);

    /// <summary>
    /// Resolves the path first, so clicking a part that is not installed throws instead of doing
    /// nothing.
    /// </summary>
    public void Click(string path) => Scene.Click(Part(path));

    public void Dispose() => Scene.Dispose();
}
