/*
 * Edits a Lua panel script on disk under a running player and follows the hall panel through a
 * good change, a syntax error and the restored text. Each test instance works on its own copy of
 * the content, made in the constructor and deleted in Dispose, after the test's player has closed.
 * The three edits build on each other: each step compares the panel with the one the step before
 * left open.
 */
using Zendrel.Engine;
using Zendrel.Player;

namespace Zendrel.E2E.Tests;

/// <summary>The player with --watch on a copy of the demo content, changed while it runs.</summary>
[Collection(InProcessPlayerCollection.Name)]
public sealed class LiveReloadTests : IDisposable
{
    readonly TempFolder _content = new();

    public LiveReloadTests() => Copy(DemoContent.Find(null), _content.Path);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Keeps each file's path relative to the source, so hall/lua/a.lua lands at the same place
    /// below the target. File.Copy does not overwrite, so the target must start without these
    /// files.
    /// </summary>
    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static ScriptErrorScreen Errors => SceneObject.FindObjectOfType<ScriptErrorScreen>()!;

    [Fact]
    public void A_changed_hall_script_shows_at_once_and_a_syntax_error_keeps_the_panel_with_the_player_signed_in()
    {
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, contentFolder: _content.Path, watch: true);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        // The chat link may come up after the hall is shown; waiting here keeps the later check
        // that both links stay up from failing on a slow start.
        player.StepUntil(() => NetFServer.Instance!.IsActiveSocket, "the chat link active");
        var user = player.Session.Platform!.Servers.Tcp.Game.Connections.Single().User!;
        var script = Path.Combine(_content.Path, "hall", "lua", "Logic", "HallPanel.lua");
        var source = File.ReadAllText(script);
        // Replace leaves the text unchanged when the literal is absent, and the wait for a reload
        // would then only time out; this fails early instead.
        Assert.Contains("'ID：'", source);

        File.WriteAllText(script, source.Replace("'ID：'", "'玩家ID：'"));
        // Both halves are needed: the old panel has to be gone, and the manager has to hold one
        // that is not itself destroyed.
        player.StepUntil(() => hall.IsDestroyed && OpenHall() is { IsDestroyed: false }, "the hall opened again");
        var reloaded = player.Panel("Hall");

        Assert.Equal("玩家ID：" + user.UserId, UiProbe.Text(reloaded, "TopBar/Label_ID"));
        Assert.Equal(user.Nickname, UiProbe.Text(reloaded, "TopBar/Label_Name"));
        Assert.True(NetGServer.Instance!.Connected && NetFServer.Instance!.Connected, "the links stay up");
        // The same user object on the server shows that the reload did not sign the player in
        // again.
        Assert.Same(user, player.Session.Platform.Servers.Tcp.Game.Connections.Single().User);
        Assert.Contains("live reload: lua/Logic/HallPanel.lua changed, panels opened again: Hall", player.LogText);
        Assert.Null(Errors.Shown);

        // Starts from the unedited source, so the longer label is no longer on disk. When the
        // panel still shows it below, that text can only come from the last good load.
        File.WriteAllText(script, source.Replace("'ID：'", "'ID：' .."));
        player.StepUntil(() => Errors.Shown != null, "the syntax error on screen");
        player.Step(2);
        player.Screenshot("live-reload-syntax-error");

        var error = Errors.Shown!;
        Assert.EndsWith("HallPanel.lua", error.File);
        Assert.True(error.Line > 0, "the error names its line");
        Assert.False(reloaded.IsDestroyed, "the last good panel stays");
        Assert.Equal("玩家ID：" + user.UserId, UiProbe.Text(reloaded, "TopBar/Label_ID"));
        Assert.Contains(ScriptErrorScreen.DetailedHint, string.Join("\n",
            Errors.SceneObject.GetComponentsInChildren<Zendrel.Engine.UI.Label>(includeInactive: false).Select(l => l.Text)));

        File.WriteAllText(script, source);
        // Waits for the old panel to go as well as the error, since the error screen may close
        // before the panel is replaced.
        player.StepUntil(() => Errors.Shown == null && reloaded.IsDestroyed && OpenHall() != null, "the mended script applied");
        Assert.Equal("ID：" + user.UserId, UiProbe.Text(player.Panel("Hall"), "TopBar/Label_ID"));
    }

    static SceneObject? OpenHall() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)?.GetPanel("Hall");
}
