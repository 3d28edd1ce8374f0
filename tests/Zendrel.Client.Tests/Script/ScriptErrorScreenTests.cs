/*
 * Raises real Lua failures on a headless 1280 by 720 display and checks what a ScriptErrorScreen
 * shows, logs and dismisses. The constructor puts the test font in place, then writes and starts
 * the failing script. Screen tests attach a screen, let FailSoon raise the error through a delayed
 * call, and read the labels on view with Texts. Fonts.Default is static and shared with other
 * code, so Dispose puts the earlier font back.
 */
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>Script errors during play on screen: the details for content development, a small notice for a player.</summary>
public sealed class ScriptErrorScreenTests : IDisposable
{
    /// <summary>"Logic/Broken.lua": Broken.Fail fails at line 5.</summary>
    internal const string Broken = """
        Broken = {}

        function Broken.Fail()
            local tile = nil
            return tile.Name
        end
        """;

    /// <summary>
    /// The global "escaped" stays nil until EscapeAction first runs, so nil and 1 tell a key that
    /// never arrived from one that did.
    /// </summary>
    const string CountsEscapes = "HallManager = { EscapeAction = function() escaped = (escaped or 0) + 1 end }";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the font that was in place
    /// before the test font replaces it.
    /// </summary>
    readonly Font? _previousFont = Fonts.Default;
    readonly HeadlessBackend _display = new(1280, 720);
    readonly ScriptHost _host;

    public ScriptErrorScreenTests()
    {
        Fonts.Default = new Font(TestFont.Bytes);
        _host = new ScriptHost(_display);
        _host.Write("Logic/Broken.lua", Broken + "\n" + CountsEscapes);
        _host.Start("Zendrel.LuaManager.Instance:DoFile('Logic/Broken')");
    }

    public void Dispose()
    {
        _host.Dispose();
        Fonts.Default = _previousFont;
    }

    /// <summary>
    /// The leading "=" makes Lua use "test" as the chunk name as it stands, so positions in this
    /// code read "test:1:".
    /// </summary>
    object?[]? Run(string code) => _host.Lua.getLuaState()!.DoString(code, "=test");

    /// <summary>Makes the script fail on the next frame, from a delayed call as a button or timer would.</summary>
    void FailSoon()
    {
        // The call is queued, so the failure happens inside a frame and not as an exception out of
        // this DoString.
        Run("Zendrel.LuaManager.Instance:Invoke(Zendrel.LuaHelper.Action(Broken.Fail), 0)");
        _host.Step(2);
    }

    void Tap(Key key)
    {
        // A step follows both the press and the release, so each falls in its own frame and the
        // key is up before the next tap.
        _host.Client.Engine.Input.Press(key);
        _host.Step();
        _host.Client.Engine.Input.Release(key);
        _host.Step();
    }

    /// <summary>
    /// Labels on inactive objects are left out, so an empty result means that no text is on view.
    /// </summary>
    static string[] Texts(ScriptErrorScreen screen) =>
        [.. screen.SceneObject.GetComponentsInChildren<Label>(includeInactive: false).Select(l => l.Text)];

    [Theory]
    [InlineData("Logic/Hall.lua:12: attempt to call a nil value", "stack traceback:\n\t[C]: in ?", "attempt to call a nil value", "Logic/Hall.lua", 12)]
    [InlineData("Main.luac:3: boom\nstack traceback:\n\t[C]: in ?", "", "boom", "Main.luac", 3)]
    [InlineData("custom error", "stack traceback:\n\t[C]: in function 'error'\n\tLogic/Tile.lua:40: in function 'Tile.Open'", "custom error", "Logic/Tile.lua", 40)]
    [InlineData("test:1: no file here", "stack traceback:\n\t[C]: in ?", "test:1: no file here", null, 0)]
    public void An_error_text_names_its_script_and_line(string text, string traceback, string message, string? file, int line)
    {
        var error = ScriptError.From(text, traceback);

        Assert.Equal((message, file, line), (error.Message, error.File, error.Line));
        // The second case passes an empty traceback, so this holds there only if From takes the
        // trace out of the text itself.
        Assert.StartsWith("stack traceback:", error.Traceback);
    }

    [Fact]
    public void In_development_the_error_shows_its_script_line_and_traceback_and_Esc_dismisses_it_alone()
    {
        var screen = ScriptErrorScreen.Attach(detailed: true);

        FailSoon();

        var shown = Assert.IsType<ScriptError>(screen.Shown);
        Assert.Equal(("Logic/Broken.lua", 5), (shown.File, shown.Line));
        Assert.Contains("attempt to index a nil value", shown.Message);
        var texts = Texts(screen);
        Assert.Contains("Logic/Broken.lua, line 5", texts);
        Assert.Contains(ScriptErrorScreen.DetailedHint, texts);
        Assert.Contains(texts, t => t.StartsWith("stack traceback:") && t.Contains("Logic/Broken.lua:5"));
        Assert.Contains(_host.Lines(LogKind.Error), l => l.Contains("attempt to index a nil value"));

        Tap(Key.Escape);

        Assert.Null(screen.Shown);
        Assert.Empty(Texts(screen));
        // Only EscapeAction sets this global, so nil means that it has not run.
        Assert.Null(Run("return escaped")![0]);
    }

    [Fact]
    public void F5_dismisses_and_reloads_and_the_same_error_again_shows_again()
    {
        int reloads = 0;
        var screen = ScriptErrorScreen.Attach(detailed: true, () => reloads++);
        FailSoon();

        Tap(Key.F5);

        Assert.Equal((1, null), (reloads, screen.Shown));
        // A plain dismissal keeps the same error hidden, but F5 forgets it, so a script still
        // broken after the reload is reported again.
        FailSoon();
        Assert.NotNull(screen.Shown);
    }

    [Fact]
    public void A_dismissed_error_that_comes_again_stays_dismissed_but_a_new_one_shows()
    {
        var screen = ScriptErrorScreen.Attach(detailed: true);
        FailSoon();
        screen.Dismiss();

        FailSoon();
        Assert.Null(screen.Shown);

        // Level 0 makes Lua's error add no position, so the message is exactly "another" and
        // differs from the dismissed one.
        Run("Zendrel.LuaManager.Instance:Invoke(Zendrel.LuaHelper.Action(function() error('another', 0) end), 0)");
        _host.Step(2);
        Assert.Equal("another", screen.Shown?.Message);
    }

    [Fact]
    public void A_player_sees_a_small_notice_without_the_trace_that_a_click_dismisses()
    {
        var screen = ScriptErrorScreen.Attach(detailed: false);
        FailSoon();

        // The whole list is compared, so any further label, such as a message or a trace, would
        // fail here.
        Assert.Equal([ScriptErrorScreen.NoticeText], Texts(screen));
        var notice = screen.SceneObject.Transform.Find("Notice")!.SceneObject;
        var root = screen.SceneObject.GetComponent<UIRoot>()!;
        // The notice's place is turned from design units into pixels of the 1280 by 720 display,
        // and the move gets its own frame so the pointer is over the notice before the press.
        _host.Client.Engine.Input.MoveMouse(root.ToScreen(root.DesignPosition(notice.Transform), 1280, 720));
        _host.Step();
        _host.Client.Engine.Input.PressMouse();
        _host.Step();
        _host.Client.Engine.Input.ReleaseMouse();
        _host.Step();

        Assert.Null(screen.Shown);
    }

    [Fact]
    public void Errors_that_are_not_script_errors_and_the_back_key_without_an_error_are_left_alone()
    {
        var screen = ScriptErrorScreen.Attach(detailed: true);
        AppFacade.Instance.StartUp();

        Log.Error("a download failed", new IOException("disk full"));
        Tap(Key.Escape);

        Assert.Null(screen.Shown);
        // With no error on show, the same key reaches the script's EscapeAction exactly once.
        Assert.Equal(1L, Run("return escaped")![0]);
    }
}
