/*
 * Feeds AppView messages, through the facade from a worker thread or straight into OnMessage, then
 * steps the client once and reads Lines. The latest message text is at index 0 and progress lines
 * start at index 6.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class AppViewTests
{
    [Fact]
    public void Shows_the_last_worker_message_sent_from_another_thread()
    {
        using var client = new ClientHost();
        var view = new SceneObject("GlobalGenerator").AddComponent<AppView>();
        var worker = new Thread(() =>
        {
            AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_DOWNLOAD, "正在下载");
            AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "已完成 50%");
        });
        worker.Start();
        worker.Join();
        // Join makes sure both messages were sent before the step; the later one replaces the
        // earlier, so index 0 shows the 50% text.
        client.Step();

        var lines = view.Lines.ToList();
        Assert.Equal("已完成 50%", lines[0]);
        Assert.Equal(6, lines.Count(l => l.Length > 0));
    }

    [Theory]
    [InlineData("EXTRACT_x", new[] { "正在解包的文件：a.zip", "当前解包数：1", "总的解包数：4" })]
    [InlineData("UPDATE_x", new[] { "正在下载的文件：b.txt", "当前下载数：1", "总的下载数：9", "下载速度：12KB/s" })]
    public void Progress_lines_follow_the_message_prefix(string message, string[] expected)
    {
        using var client = new ClientHost();
        var view = new SceneObject("GlobalGenerator").AddComponent<AppView>();
        // Both sets of values are sent in each case, so the prefix of the last message decides
        // which set is shown. One FINISH_ONE message gives the count 1.
        view.OnMessage(new Message(NotiConst.EXTRACT_FILE_NAME, "a.zip"));
        view.OnMessage(new Message(NotiConst.EXTRACT_FINISH_ONE));
        view.OnMessage(new Message(NotiConst.EXTRACT_ALL_COUNT, 4));
        view.OnMessage(new Message(NotiConst.UPDATE_FILE_NAME, "b.txt"));
        view.OnMessage(new Message(NotiConst.UPDATE_FINISH_ONE));
        view.OnMessage(new Message(NotiConst.UPDATE_ALL_COUNT, 9));
        view.OnMessage(new Message(NotiConst.UPDATE_SPEED, "12KB/s"));
        view.OnMessage(new Message(NotiConst.UPDATE_MESSAGE, message));
        client.Step();

        Assert.Equal(expected, view.Lines.Skip(6).Take(expected.Length));
    }
}
