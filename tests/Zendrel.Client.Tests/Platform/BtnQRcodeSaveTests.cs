/*
 * Presses the button through IPointerHandler and steps frames of fixed length, with the Lua
 * counter Invite.saved showing how often the named function ran.
 */
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The long-press button: one named call per press held past its time, none for a short one.</summary>
public sealed class BtnQRcodeSaveTests : IDisposable
{
    readonly ScriptHost _scripts = new();

    public BtnQRcodeSaveTests() => _scripts.Start(moduleCode: "Invite = { saved = 0 }\nfunction Invite.Save() Invite.saved = Invite.saved + 1 end");

    public void Dispose() => _scripts.Dispose();

    long Saved => (long)_scripts.Lua.getLuaState()!.DoString("return Invite.saved")![0]!;

    [Fact]
    public void A_press_held_past_its_time_calls_once_and_a_short_press_not_at_all()
    {
        var button = new SceneObject("Button_SaveQR").AddComponent<BtnQRcodeSave>();
        (button.LuaCodeName, button.FuncionName, button.PressTime) = ("Invite", "Save", 1.5f);
        IPointerHandler pointer = button;

        pointer.OnPress(true);
        // 30 frames of 0.03 are 0.9 seconds, under the 1.5 needed. The 60 frames after the release
        // add 1.8, so a timer that kept running would show.
        _scripts.Step(30, 0.03f);
        pointer.OnPress(false);
        _scripts.Step(60, 0.03f);
        Assert.Equal(0, Saved);

        pointer.OnPress(true);
        // 3.6 seconds is more than twice the press time, so a repeating call would count 2. The
        // press ends itself without a release.
        _scripts.Step(120, 0.03f);

        Assert.Equal(1, Saved);
        Assert.False(button.mIsPressed);
        Assert.Single(_scripts.Lines(LogKind.Info), "action!");
    }
}
