/*
 * Drives the first scene's loading manager in two ways: in a real window, where each screen is
 * captured and a rectangle of it searched for expected colours, and headless, where the boxes are
 * clicked and their callbacks recorded. The window test walks the Screens table with one session,
 * so its entries run in order and some of them undo what an earlier one left showing. HideBoxes
 * clears the boxes between entries but not the loading screens.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.E2E.Tests;

/// <summary>The loading screen and every box of the first scene, shown and answered, with screenshots.</summary>
public class LoadingScreenTests
{
    /// <summary>Where the screenshots of the window run go.</summary>
    static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// The limit on blue keeps white out: (255, 255, 255) is light but not gold, and no colour
    /// passes both tests.
    /// </summary>
    static bool IsGold(Color c) => c.R > 200 && c.G > 150 && c.B < 140;
    static bool IsLight(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    /// <summary>Each screen: what shows it, and a design rectangle that must then hold gold or light pixels.</summary>
    static readonly (string Name, Action<FirstSceneSession> Show, Vector2 Centre, Vector2 Size, Func<Color, bool> Expect)[] Screens =
    [
        ("loading", s =>
        {
            // The counts and texts are set by hand, so the screen shows a half-finished download
            // without one running.
            s.Loading.ShowLoading(true, LoadingProgressType.Update, true);
            s.Loading.FileDownloadAllCount = 120;
            s.Loading.FileDownloadCount = 45;
            s.Loading.LoadPercent!.Text = "37%";
            s.Loading.LoadedFiels!.Text = "正在更新资源 45/120";
        }, new(-100, -170), new(150, 16), IsGold),
        ("extract", s =>
        {
            s.Loading.ShowLoading(true, LoadingProgressType.Extract, true);
            s.Loading.ShowExtract(false, LoadingProgressType.Extract);
            s.Step(20);
        }, new(0, -214), new(500, 24), IsLight),
        ("game-loading", s =>
        {
            // HideBoxes leaves the loading screen up, so this entry closes it before showing the
            // game's own.
            s.Loading.ShowLoading(false, LoadingProgressType.None, false);
            s.Loading.ShowGameLoading(true, LoadingProgressType.GameLoading);
            // Gives the progress a value part of the way, so there is something to draw. The
            // colour test sets no limit on blue and so takes yellowish and white pixels alike.
            AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!.panelProgress = 0.6f;
        }, new(30, 40), new(300, 30), c => c.R > 200 && c.G > 190),
        ("tip-line", s =>
        {
            s.Loading.ShowGameLoading(false, LoadingProgressType.None);
            s.Loading.ShowLoading(true, LoadingProgressType.None, true);
            s.Loading.ShowLoadingTips(true, "小提示：连续登录七天可领取丰厚奖励 · Daily rewards await", 30);
        }, new(0, -262), new(600, 24), IsLight),
        ("message-tip", s => s.Loading.ShowMsgTips("网络连接成功，欢迎回来！Welcome back"), new(0, -40), new(400, 24), IsLight),
        ("countdown", s =>
        {
            // The message tip of the entry before is not closed by HideBoxes, so 80 frames pass
            // before the countdown is shown.
            s.Step(80);
            s.Loading.ShowReLoadTips("与服务器的连接已断开，即将自动重新连接。", 9);
        }, new(0, -72), new(40, 40), IsGold),
        ("system-box", s => s.Loading.ShowSystemBox("当前版本过低，请更新到最新版本后继续游戏。", null, null), new(-130, -118), new(180, 50), IsGold),
        ("download-box", s => s.Loading.ShowDownloadBox("发现新版本 1.2.0，是否立即下载？\nA new version is ready to download.", null, null), new(-130, -118), new(180, 50), IsGold),
        ("input-box", s =>
        {
            s.Loading.ShowSystemBoxInPut("请输入兑换码（六位字母或数字）", null, null);
            // The field has to be clicked before typing so that it takes the text; the rectangle
            // then looks for the typed letters.
            s.Click("SystemBoxUIInput/edtEnterGc/edboxGcash");
            s.Input.Type("ZD2026");
            s.Step(2);
        }, new(-150, 4), new(150, 30), IsLight),
        ("yes-no-box", s => s.Loading.ShowSystemBoxYesNo("确定要退出当前房间吗？\nLeave this room?", null, null), new(0, 24), new(400, 60), IsLight),
    ];

    [SkippableFact]
    public void Window_shows_the_loading_screen_and_each_box()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        // A display that cannot open a window skips the test with the backend's reason instead of
        // failing it.
        Skip.IfNot(RaylibBackend.TryOpen("loading screen test", out var window, out var problem), problem);
        using var backend = window!;
        // Declared after the backend and therefore disposed before it, while the backend it draws
        // with is still open.
        using var session = new FirstSceneSession(backend);

        foreach (var (name, show, centre, size, expect) in Screens)
        {
            show(session);
            session.Step(2);
            var shot = session.Capture(Path.Combine(ShotFolder, name + ".png"));

            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // More than 40 matching pixels is a low bar: the smallest rectangle, 40 by 40, covers
            // 1600 design units. It proves that the part is drawn, not how it looks.
            Assert.True(session.CountPixels(shot, centre, size, expect) > 40, $"'{name}' shows its part in the window");
            HideBoxes(session);
        }
    }

    /// <summary>
    /// Needs no display, as it judges by callbacks and active flags and not by pixels.
    /// </summary>
    [Fact]
    public void The_first_scene_wires_every_box_to_its_buttons()
    {
        using var backend = new HeadlessBackend(1280, 720);
        using var session = new FirstSceneSession(backend);
        var answers = new List<string>();

        session.Loading.ShowSystemBox("a", () => answers.Add("ok"), () => answers.Add("close"));
        session.Click("SystemBox/Button_Close");
        session.Loading.ShowSystemBoxYesNo("b", () => answers.Add("yes"), () => answers.Add("no"));
        session.Click("SystemBoxYesNo/Button_OK");
        session.Loading.ShowSystemBoxInPut("c", text => answers.Add("typed " + text), null);
        session.Click("SystemBoxUIInput/edtEnterGc/edboxGcash");
        session.Input.Type("兑换123");
        // Runs a frame so that the field takes in the typed text before the OK button reads it.
        session.Step();
        session.Click("SystemBoxUIInput/Button_OK");

        // Comparing the whole list also catches a button that runs the wrong callback, or one that
        // runs twice.
        Assert.Equal(["close", "yes", "typed 兑换123"], answers);
        // Nothing here hides the boxes, so they must have closed through their own buttons.
        Assert.All(new[] { "SystemBox", "SystemBoxYesNo", "SystemBoxUIInput" },
            box => Assert.False(session.Root.Transform.Find(box)!.SceneObject.ActiveSelf, box + " is hidden"));
    }

    /// <summary>
    /// Closes the three boxes, the countdown and the tip line, whichever of them is open, so that
    /// they do not cover the next entry's rectangle.
    /// </summary>
    static void HideBoxes(FirstSceneSession session)
    {
        var loading = session.Loading;
        loading.ShowSystemBox(false);
        loading.ShowSystemBoxInPut(false);
        loading.ShowSystemBoxYesNo(false);
        loading.HideReLoadTips();
        loading.ShowLoadingTips(false, "");
    }
}
