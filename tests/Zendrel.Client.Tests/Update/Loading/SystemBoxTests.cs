/*
 * Drives the loading screen's message boxes through `LoadingManager` and checks what a button
 * click leaves behind. Each test opens a box by its manager call, clicks a button by its scene
 * path, then looks at the recorded calls, the box's active state and the engine's log lines. xUnit
 * creates a new instance of the class for each test case, so the scene and the call list start
 * fresh and `Dispose` ends the scene after each case.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class SystemBoxTests : IDisposable
{
    readonly LoadingScene _scene = new();
    readonly List<string> _calls = [];

    LoadingManager Manager => _scene.Manager;

    public void Dispose() => _scene.Dispose();

    /// <summary>Shows a box whose actions note "sure" and "cancel" (or its actions absent).</summary>
    void Show(string box, bool withActions)
    {
        // The absent case passes null and not an empty lambda, so the manager itself has to cope
        // with a missing handler.
        Action? sure = withActions ? () => _calls.Add("sure") : null;
        Action? cancel = withActions ? () => _calls.Add("cancel") : null;
        switch (box)
        {
            case "SystemBox": Manager.ShowSystemBox("问题", sure, cancel); break;
            case "SystemBoxYesNo": Manager.ShowSystemBoxYesNo("问题", sure, cancel); break;
            // The confirm handler of this box receives the typed text, so `sure` cannot be passed;
            // the wrapper drops the text and notes the same word.
            case "SystemBoxUIInput": Manager.ShowSystemBoxInPut("问题", withActions ? _ => _calls.Add("sure") : null, cancel); break;
            // "Download" lands here. It opens the object named "SystemBox", which is why the
            // theory takes the kind and the box separately.
            default: Manager.ShowDownloadBox("问题", sure, cancel); break;
        }
    }

    [Theory]
    [InlineData("SystemBox", "SystemBox", "Button_OK", "sure")]
    [InlineData("SystemBox", "SystemBox", "Button_Close", "cancel")]
    [InlineData("Download", "SystemBox", "Button_OK", "sure")]
    [InlineData("SystemBoxYesNo", "SystemBoxYesNo", "Button_OK", "sure")]
    [InlineData("SystemBoxYesNo", "SystemBoxYesNo", "Button_No", "cancel")]
    [InlineData("SystemBoxUIInput", "SystemBoxUIInput", "Button_OK", "sure")]
    [InlineData("SystemBoxUIInput", "SystemBoxUIInput", "Button_Close", "cancel")]
    public void Each_button_runs_its_action_once_and_closes_the_box(string kind, string box, string button, string call)
    {
        Show(kind, withActions: true);
        Assert.True(_scene.Part(box).ActiveSelf);
        Assert.Equal("问题", _scene.Label(box + "/Label_System").Text);

        _scene.Click(box + "/" + button);

        // Comparing the whole list shows that the right handler ran, that it ran once, and that
        // the other one did not run.
        Assert.Equal([call], _calls);
        Assert.False(_scene.Part(box).ActiveSelf);
    }

    [Theory]
    [InlineData("SystemBox", "Button_OK")]
    [InlineData("SystemBoxYesNo", "Button_No")]
    [InlineData("SystemBoxUIInput", "Button_OK")]
    public void Without_actions_a_button_still_closes_the_box(string box, string button)
    {
        Show(box, withActions: false);

        _scene.Click(box + "/" + button);

        Assert.False(_scene.Part(box).ActiveSelf);
        // An exception inside a handler ends up in the error log and not in the test, so a null
        // call would only show here.
        Assert.Empty(_scene.Scene.Lines(LogKind.Error));
    }

    [Fact]
    public void The_input_box_hands_over_the_typed_text_and_logs_it()
    {
        string? entered = null;
        Manager.ShowSystemBoxInPut("请输入兑换码", text => entered = text, null);
        _scene.Scene.Type(_scene.Part("SystemBoxUIInput/edtEnterGc/edboxGcash").GetComponent<UIInput>()!, "兑换Z9");

        _scene.Click("SystemBoxUIInput/Button_OK");

        Assert.Equal("兑换Z9", entered);
        Assert.Contains("兑换Z9", _scene.Scene.Lines(LogKind.Info));
    }

    [Fact]
    public void A_later_call_replaces_the_handlers_of_an_earlier_one()
    {
        Manager.ShowSystemBox("first", () => _calls.Add("first"), null);
        // The first box is still open at this point. If handlers piled up, one click would record
        // both "first" and "second".
        Manager.ShowSystemBox("second", () => _calls.Add("second"), null);

        _scene.Click("SystemBox/Button_OK");

        Assert.Equal(["second"], _calls);
        Assert.Contains("showsystem register+++++++++++++", _scene.Scene.Lines(LogKind.Info));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_box_still_closes()
    {
        Manager.ShowSystemBoxYesNo("?", () => throw new InvalidOperationException("boom"), null);

        _scene.Click("SystemBoxYesNo/Button_OK");

        Assert.False(_scene.Part("SystemBoxYesNo").ActiveSelf);
        Assert.Contains(_scene.Scene.Lines(LogKind.Error), l => l.Contains("boom"));
    }

    [Theory]
    [InlineData("SystemBox")]
    [InlineData("SystemBoxUIInput")]
    [InlineData("SystemBoxYesNo")]
    public void A_box_the_scripts_fill_is_only_shown_and_hidden(string box)
    {
        // The target type `Action<bool>` selects the overload with a single bool from each method
        // group, not the one taking a text and handlers.
        Action<bool> show = box switch
        {
            "SystemBox" => Manager.ShowSystemBox,
            "SystemBoxUIInput" => Manager.ShowSystemBoxInPut,
            _ => Manager.ShowSystemBoxYesNo,
        };

        show(true);
        Assert.True(_scene.Part(box).ActiveSelf);
        show(false);
        Assert.False(_scene.Part(box).ActiveSelf);
    }
}
