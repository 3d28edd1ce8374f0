/*
 * Runs Lua code against a LoadingScene and checks the effect on its parts and on Lua globals.
 * Scripts find the manager through LoadingManager.Instance and are handed no scene, so the scene
 * must exist before they run; the field initialisers create it and the VM, then the constructor
 * registers the bindings. Callbacks leave their answer in a global such as "got", which Eval reads
 * back.
 */
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The loading manager, the UI registry and the UI controls as the scripts see them.</summary>
public sealed class LoadingScriptTests : IDisposable
{
    readonly LoadingScene _scene = new();
    readonly LuaVm _vm = new();

    public LoadingScriptTests() => LuaBindings.Register(_vm);

    public void Dispose()
    {
        _vm.Dispose();
        _scene.Dispose();
    }

    /// <summary>
    /// Gives only the first result, or null when there is no result array. Lua integers arrive as
    /// long, which is why a test compares with 4L.
    /// </summary>
    object? Eval(string code) => _vm.DoString(code, "=test")?[0];

    [Theory]
    [InlineData("SystemBox", "LoadingManager.Instance:ShowSystemBox('问', function() got = 'sure' end, function() got = 'cancel' end)", "Button_Close", "cancel")]
    [InlineData("SystemBox", "LoadingManager.Instance:ShowDownloadBox('问', function() got = 'sure' end, nil)", "Button_OK", "sure")]
    [InlineData("SystemBoxYesNo", "LoadingManager.Instance:ShowSystemBoxYesNo('问', function() got = 'yes' end, nil)", "Button_OK", "yes")]
    [InlineData("SystemBoxUIInput", "LoadingManager.Instance:ShowSystemBoxInPut('问', function(text) got = 'typed ' .. text end, nil)", "Button_OK", "typed 8")]
    public void Script_functions_answer_the_box_buttons(string box, string show, string button, string expected)
    {
        Eval(show);
        // The text is set in all cases, but only the input box passes it to its function, giving
        // "typed 8".
        _scene.Part("SystemBoxUIInput/edtEnterGc/edboxGcash").GetComponent<UIInput>()!.Value = "8";

        _scene.Click(box + "/" + button);

        Assert.Equal(expected, Eval("return got"));
        Assert.False(_scene.Part(box).ActiveSelf);
    }

    [Fact]
    public void Scripts_drive_the_loading_screen_and_the_tips()
    {
        Eval("""
            local lm = LoadingManager.Instance
            lm:ShowLoading(true, LoadingProgressType.Update, false)
            lm.FileDownloadAllCount = 4
            lm.FileDownloadCount = 1
            lm:ShowMsgTips('网络已连接')
            lm:ShowReLoadTips('重连', 5)
            """);
        _scene.Step();

        // One file of four gives 0.25, compared to four decimals.
        Assert.Equal(0.25f, _scene.Manager.LoadedProgress!.Value, 4);
        Assert.Equal(LoadingProgressType.Update, _scene.Manager.progressType);
        Assert.Equal("网络已连接", _scene.Label("SystemTips/Label_Tips").Text);
        // The tip was shown with 5, and after the step its label has counted down to 4.
        Assert.Equal("4", _scene.Label("ReLoaderTips/Label_Time").Text);
        Assert.Equal(4L, Eval("return LoadingProgressType.Extract"));
    }

    [Fact]
    public void Scripts_reach_the_registry_and_the_controls()
    {
        var toggle = _scene.Part("SystemBox").AddComponent<UIToggle>();

        // The chunk returns a function so that the C# toggle can be passed in as an argument;
        // "seen" keeps what the script read back after its own write.
        using (var set = (LuaFunction)_vm.DoString("return function(t) t.Value = true; seen = t.Value end", "=t")![0]!)
            set.Call(toggle);

        Assert.True(toggle.Value);
        Assert.Equal(true, Eval("return seen"));
        Assert.Null(Eval("return DynamicUILoad.Instance:GetFont('none')"));
        Assert.Equal("function", Eval("return type(UIEvent.AddUIToggleValueChange)"));
        // A missing listener, scroll view or label gives false, while a missing UIPivot raises a
        // Lua error because its Center field is read.
        Assert.Equal(true, Eval("return UIEventListener ~= nil and UIScrollView ~= nil and Label ~= nil and UIPivot.Center ~= nil"));
    }
}
