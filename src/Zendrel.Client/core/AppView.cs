/*
 * Shows update and extraction progress as ten lines of text over the scene. Awake subscribes the
 * view to its message names through the Controller and builds the labels. OnMessage then only
 * stores what arrives in fields, and Update turns those fields into label texts, which keeps the
 * labels on the main thread while messages may come from a worker.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>A developer overlay of the worker thread's progress messages, shown when the scene has "GlobalGenerator".</summary>
public class AppView : View
{
    static readonly string[] HelpLines =
    [
        "开发者面板：场景中有 GlobalGenerator 时显示",
        "第一行是工作线程最后一条更新消息",
        "以 EXTRACT_ 开头的消息显示解包进度",
        "以 UPDATE_ 开头的消息显示下载进度",
        "正式发布的场景中没有这个面板",
    ];

    readonly List<string> messages =
    [
        NotiConst.UPDATE_MESSAGE, NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS,
        NotiConst.EXTRACT_FILE_NAME, NotiConst.EXTRACT_FINISH_ONE, NotiConst.EXTRACT_ALL_COUNT,
        NotiConst.UPDATE_SPEED, NotiConst.UPDATE_FILE_NAME, NotiConst.UPDATE_FINISH_ONE, NotiConst.UPDATE_ALL_COUNT,
    ];

    // Written by OnMessage, which may run on the worker thread; read by Update on the main thread.
    volatile string message = "";
    volatile string extractFileName = "";
    /// <summary>
    /// The counters go through Interlocked and Volatile because an increment is a read and a write:
    /// ++ on a volatile field could lose counts when threads overlap.
    /// </summary>
    int extractNowCount;
    int extractAllCount;
    volatile string updateFileName = "";
    int updateNowCount;
    int updateAllCount;
    volatile string updateSpeed = "";

    readonly List<Label> lines = [];

    protected override void Awake()
    {
        Log.Warning("AppView");
        RemoveMessage(this, messages);
        RegisterMessage(this, messages);
        CreateLines();
    }

    public override void OnMessage(IMessage msg)
    {
        // A null body becomes empty text. The two totals are taken from msg.Body itself, so a body
        // that is not an int leaves the previous total standing.
        var body = msg.Body?.ToString() ?? "";
        switch (msg.Name)
        {
            case NotiConst.UPDATE_MESSAGE or NotiConst.UPDATE_EXTRACT or NotiConst.UPDATE_DOWNLOAD or NotiConst.UPDATE_PROGRESS:
                message = body;
                break;
            case NotiConst.EXTRACT_FILE_NAME: extractFileName = body; break;
            case NotiConst.UPDATE_FILE_NAME: updateFileName = body; break;
            case NotiConst.UPDATE_SPEED: updateSpeed = body; break;
            case NotiConst.EXTRACT_FINISH_ONE: Interlocked.Increment(ref extractNowCount); break;
            case NotiConst.UPDATE_FINISH_ONE: Interlocked.Increment(ref updateNowCount); break;
            case NotiConst.EXTRACT_ALL_COUNT: if (msg.Body is int extractAll) Volatile.Write(ref extractAllCount, extractAll); break;
            case NotiConst.UPDATE_ALL_COUNT: if (msg.Body is int updateAll) Volatile.Write(ref updateAllCount, updateAll); break;
        }
    }

    protected override void Update()
    {
        // The message takes label 0 and the five help lines labels 1 to 5, so progress starts at
        // label 6. Extraction adds three texts (9 in all) and downloading four (10), which fills
        // the ten labels exactly; one more help line would push the download speed off the end.
        var texts = new List<string> { message };
        texts.AddRange(HelpLines);
        // Tests the text of the last stored body, not the name of the message that carried it.
        if (message.StartsWith("EXTRACT_", StringComparison.Ordinal))
        {
            texts.Add("正在解包的文件：" + extractFileName);
            texts.Add("当前解包数：" + Volatile.Read(ref extractNowCount));
            texts.Add("总的解包数：" + Volatile.Read(ref extractAllCount));
        }
        else if (message.StartsWith("UPDATE_", StringComparison.Ordinal))
        {
            texts.Add("正在下载的文件：" + updateFileName);
            texts.Add("当前下载数：" + Volatile.Read(ref updateNowCount));
            texts.Add("总的下载数：" + Volatile.Read(ref updateAllCount));
            texts.Add("下载速度：" + updateSpeed);
        }
        // Labels past the last text are blanked, so progress lines vanish once the message has
        // neither prefix.
        for (int i = 0; i < lines.Count; i++)
            lines[i].Text = i < texts.Count ? texts[i] : "";
    }

    /// <summary>The current texts of the overlay's lines, top to bottom.</summary>
    public IEnumerable<string> Lines => lines.Select(l => l.Text);

    void CreateLines()
    {
        var overlay = new SceneObject("AppView Overlay");
        overlay.Transform.SetParent(Transform, false);
        overlay.AddComponent<UIRoot>().Depth = 1000;
        const int lineCount = 10;
        for (int i = 0; i < lineCount; i++)
        {
            var line = new SceneObject("Line " + i);
            line.Transform.SetParent(overlay.Transform, false);
            line.Transform.LocalPosition = new System.Numerics.Vector3(0, 330 - i * 26, 0);
            var label = line.AddComponent<Label>();
            label.Width = 1240;
            label.FontSize = 20;
            label.Alignment = TextAlignment.Left;
            label.Color = i == 0 ? Color.Yellow : new Color(220, 220, 220);
            lines.Add(label);
        }
    }
}
