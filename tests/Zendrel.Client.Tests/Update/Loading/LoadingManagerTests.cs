/*
 * Checks the loading screens, tips, boxes and progress bars that LoadingManager drives, on the
 * small template built by LoadingScene. A test calls the manager, advances scene time with Step or
 * Wait, and reads the visible parts back by path. Nothing moves between those calls, so timed
 * behaviour is pinned by looking shortly before and after the expected moment. Parts are addressed
 * by the names they have once the manager has installed them, not by their template names.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class LoadingManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so timers and texts do not carry
    /// over from one to the next.
    /// </summary>
    readonly LoadingScene _scene = new();

    LoadingManager Manager => _scene.Manager;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Part throws for a path that does not exist, so false means present but hidden.
    /// </summary>
    bool Shown(string path) => _scene.Part(path).ActiveSelf;

    /// <summary>
    /// The box templates start at (300, 200, 0) with scale 2, so position zero and scale one show
    /// that installing resets both. An empty "Templates" node shows the parts were moved, not
    /// copied.
    /// </summary>
    [Fact]
    public void Creation_hides_the_loading_screen_and_installs_each_template_next_to_it()
    {
        Assert.False(Shown("LoadingUI"));
        foreach (var name in new[] { "SystemTips", "SystemBox", "SystemBoxUIInput", "SystemBoxYesNo", "LoadingTips", "ReLoaderTips" })
        {
            var part = _scene.Part(name);
            Assert.False(part.ActiveSelf, name + " is hidden");
            Assert.Equal(System.Numerics.Vector3.Zero, part.Transform.LocalPosition);
            Assert.Equal(System.Numerics.Vector3.One, part.Transform.LocalScale);
        }
        Assert.Equal(0, _scene.Scene.Root.Transform.Find("Loading/Templates")!.ChildCount);
        Assert.Contains(_scene.Scene.Lines(LogKind.Info), l => l.StartsWith("setSystem box input"));
        Assert.Empty(_scene.Scene.Lines(LogKind.Error));
    }

    /// <summary>
    /// The font is taken from the label, so it has to be assigned before SetFont runs; it can then
    /// be looked up by its name.
    /// </summary>
    [Fact]
    public void The_font_of_the_game_loading_label_becomes_the_registered_loading_font()
    {
        var font = new Font(TestFont.Bytes) { Name = "RyFont" };
        Manager.GameLoadedLabel!.Font = font;

        Manager.SetFont();

        Assert.Same(font, Manager.RyFont);
        Assert.Same(font, DynamicUILoad.Instance!.GetFont("RyFont"));
    }

    /// <summary>
    /// The second tip comes 0.8 s after the first. It is still up 2.4 s later and gone at 2.6 s, so
    /// the first tip's timer no longer counts.
    /// </summary>
    [Fact]
    public void A_second_message_tip_within_a_second_replaces_the_first_and_gets_its_full_time()
    {
        Manager.ShowMsgTips("first");
        _scene.Wait(0.8f);
        Manager.ShowMsgTips("second");

        _scene.Wait(2.4f);
        Assert.True(Shown("SystemTips"), "still shown 2.4 s after the second tip (3.2 s after the first)");
        Assert.Equal("second", _scene.Label("SystemTips/Label_Tips").Text);
        _scene.Wait(0.2f);
        Assert.False(Shown("SystemTips"));
    }

    [Fact]
    public void The_countdown_reads_2_1_0_and_the_box_hides_at_3_seconds()
    {
        var seen = new List<string>();

        Manager.ShowReLoadTips("重新连接", 3);
        // Read before any frame runs: the label already shows one less than the 3 passed in.
        seen.Add(_scene.Label("ReLoaderTips/Label_Time").Text);
        for (int second = 1; second <= 2; second++)
        {
            _scene.Wait(1);
            seen.Add(_scene.Label("ReLoaderTips/Label_Time").Text);
        }
        // At 0 the box is still up; it takes the third second to hide it.
        Assert.True(Shown("ReLoaderTips"));
        _scene.Wait(1);

        Assert.Equal(["2", "1", "0"], seen);
        Assert.Equal("重新连接", _scene.Label("ReLoaderTips/Label_Tips").Text);
        Assert.False(Shown("ReLoaderTips"));
    }

    /// <summary>
    /// The second call shows 8.5 at once, and two ticks in 2.1 s bring it to 6.5. A repetition left
    /// over from the first call would have counted further down.
    /// </summary>
    [Fact]
    public void Showing_the_countdown_again_restarts_it_with_one_repetition()
    {
        Manager.ShowReLoadTips("a", 9);
        _scene.Wait(0.5f);
        Manager.ShowReLoadTips("b", 9.5f);
        _scene.Wait(2.1f);

        Assert.Equal("6.5", _scene.Label("ReLoaderTips/Label_Time").Text);
    }

    /// <summary>
    /// An explicit time of 0 hides the line almost at once, unlike leaving the time out. A time of
    /// 1 keeps it at 0.9 s and drops it by 1.1 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, false)]
    [InlineData(1f, 0.9f, true)]
    [InlineData(1f, 1.1f, false)]
    public void A_timed_tip_line_hides_itself_with_an_empty_text(float time, float after, bool shown)
    {
        Manager.ShowLoadingTips(true, "小提示", time);
        _scene.Wait(after);

        Assert.Equal(shown, Shown("LoadingTips"));
        Assert.Equal(shown ? "小提示" : "", _scene.Label("LoadingTips/Label_Loading").Text);
    }

    /// <summary>
    /// The wait of one second passes the 0.5 s of the first call, so a timer still pending would
    /// have hidden the second text.
    /// </summary>
    [Fact]
    public void An_untimed_tip_line_cancels_a_pending_timed_one()
    {
        Manager.ShowLoadingTips(true, "timed", 0.5f);
        Manager.ShowLoadingTips(true, "stays");
        _scene.Wait(1);

        Assert.True(Shown("LoadingTips"));
        Assert.Equal("stays", _scene.Label("LoadingTips/Label_Loading").Text);
    }

    /// <summary>
    /// A plain box replaces the message but leaves the button caption that the download box set.
    /// </summary>
    [Fact]
    public void The_confirm_caption_stays_Download_after_a_plain_box()
    {
        Manager.ShowDownloadBox("new version", null, null);
        _scene.Click("SystemBox/Button_OK");
        Manager.ShowSystemBox("plain", null, null);

        Assert.Equal("Download", _scene.Label("SystemBox/Button_OK/btnTip").Text);
        Assert.Equal("plain", _scene.Label("SystemBox/Label_System").Text);
    }

    /// <summary>
    /// Forty frames of 0.1 s make 4 s, room for eight changes half a second apart; seven are
    /// accepted because rounding can push one out. The suffixes come from the template's "mSaveStr"
    /// list of three, so the fourth text is the first again.
    /// </summary>
    [Fact]
    public void During_extraction_the_text_changes_at_most_twice_a_second_cycling_the_suffixes()
    {
        Manager.ShowExtract(true, LoadingProgressType.Extract);
        var changes = new List<(float Time, string Text)>();
        var label = Manager.LabelExtract!;
        for (int frame = 0; frame < 40; frame++)
        {
            string before = label.Text;
            _scene.Step(1, 0.1f);
            if (label.Text != before) changes.Add((Time.TimeSinceStart, label.Text));
        }

        Assert.InRange(changes.Count, 7, 8);
        // The small tolerance absorbs the rounding of summed float frame times.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time >= 0.5f - 1e-4f));
        const string text = "Compressing game file now! Kindly wait ...";
        Assert.Equal([text, text + " .", text + " . .", text], changes.Take(4).Select(c => c.Text));
        Assert.Contains(_scene.Scene.Lines(LogKind.Info), l => l == "解压.....................");
    }

    /// <summary>
    /// 3 of 4 files gives 0.75. With 0 of 0 there is nothing to divide by, and the bar counts as
    /// full.
    /// </summary>
    public static TheoryData<LoadingProgressType, int, int, float> UpdateRatios => new()
    {
        { LoadingProgressType.Update, 3, 4, 0.75f },
        { LoadingProgressType.Update, 0, 0, 1f },
    };

    [Theory]
    [MemberData(nameof(UpdateRatios))]
    public void An_incremental_update_shows_files_done_over_files_planned_and_nothing_planned_as_full(LoadingProgressType type, int done, int planned, float shown)
    {
        Manager.ShowLoading(true, type, false);
        Manager.FileDownloadCount = done;
        Manager.FileDownloadAllCount = planned;
        _scene.Step();

        Assert.Equal(shown, Manager.LoadedProgress!.Value, 4);
        Assert.Equal(shown, Manager.DownloadedProgress, 4);
    }

    /// <summary>
    /// A download standing at a fixed progress, so the expected bar value is known exactly.
    /// </summary>
    sealed class Download(float value) : IDownloadProgress
    {
        public float progress => value;
    }

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(false, 0.1f)]
    public void A_package_download_shows_its_progress_and_percentage_while_it_is_valid(bool downloading, float shown)
    {
        Manager.ShowLoading(true, LoadingProgressType.DownloadingZip, true);
        // A starting value other than 0.4 shows whether the downloader was read: when it is not
        // valid, the bar stays at 0.1 and the text reads "10%".
        Manager.LoadedProgress!.Value = 0.1f;
        Manager.zipDownloader = new Download(0.4f);
        Manager.zipDownloading = downloading;
        _scene.Step();

        Assert.Equal(shown, Manager.LoadedProgress.Value, 4);
        Assert.Equal((shown * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%", _scene.Label("LoadingUI/Percent").Text);
    }

    /// <summary>
    /// Both bars start at 0 and the panel progress is 0.6, so the bar that moves shows which one
    /// the type selects. The game loading screen is shown for either type.
    /// </summary>
    [Theory]
    [InlineData(LoadingProgressType.Panel, 0.6f, 0f)]
    [InlineData(LoadingProgressType.GameLoading, 0f, 0.6f)]
    public void Panel_loading_drives_the_bar_of_its_screen(LoadingProgressType type, float loadingBar, float gameBar)
    {
        _scene.Scene.Client.GameManagerObject!.AddComponent<PanelManager>().panelProgress = 0.6f;
        // The panel manager is registered before the step, so its progress is there when the frame
        // updates the bars.
        AppFacade.Instance.AddManager(ManagerName.Panel, SceneObject.FindObjectOfType<PanelManager>()!);
        Manager.LoadedProgress!.Value = 0;
        Manager.GameLoadedProgress!.Value = 0;

        Manager.ShowGameLoading(true, type);
        _scene.Step();

        Assert.Equal(loadingBar, Manager.LoadedProgress.Value, 4);
        Assert.Equal(gameBar, Manager.GameLoadedProgress.Value, 4);
        Assert.True(Manager.IsDownloading);
        Assert.True(Shown("LoadingGameUI"));
    }

    /// <summary>
    /// IsDownloading follows the show argument, even with a progress type of None.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loading_screen_shows_its_logo_only_when_asked(bool showLogo)
    {
        Manager.ShowLoading(true, LoadingProgressType.None, showLogo);

        Assert.True(Shown("LoadingUI"));
        Assert.True(Manager.IsDownloading);
        Assert.Equal(showLogo, Shown("LoadingUI/Logo"));

        Manager.ShowLoading(false, LoadingProgressType.None, showLogo);
        Assert.False(Manager.IsDownloading);
    }

    /// <summary>
    /// The template starts with "3/9" and "55%", so the empty text and "0%" can only come from the
    /// reset. The file count is disabled separately, by ShowExtract.
    /// </summary>
    [Fact]
    public void Resetting_the_progress_empties_the_texts_and_the_bar_and_extraction_hides_the_file_count()
    {
        Manager.ResetProgressValue();
        Manager.ShowExtract(false, LoadingProgressType.Extract);

        Assert.Equal("", _scene.Label("LoadingUI/Files").Text);
        Assert.Equal("0%", _scene.Label("LoadingUI/Percent").Text);
        Assert.Equal(0, Manager.LoadedProgress!.Value);
        Assert.False(_scene.Label("LoadingUI/Files").Enabled);
    }

    /// <summary>
    /// The component is added without any template nodes assigned. That alone logs no error; only
    /// an operation needing a part throws, and the message names that part.
    /// </summary>
    [Fact]
    public void A_manager_without_templates_starts_quietly_and_its_operations_fail_naming_the_part()
    {
        var bare = new SceneObject("bare").AddComponent<LoadingManager>();

        var error = Assert.Throws<InvalidOperationException>(() => bare.ShowSystemBox("x", null, null));
        Assert.Contains("SystemBoxUI", error.Message);
        Assert.Contains("LoadingUI", Assert.Throws<InvalidOperationException>(() => bare.ShowLoading(true, LoadingProgressType.None, true)).Message);
        Assert.Empty(_scene.Scene.Lines(LogKind.Error));
    }
}
