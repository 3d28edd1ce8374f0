/*
 * Builds a fixed screen once, 20 panels of 50 rows with a sprite and a label in each row, then
 * times single frames in which one big label swaps its text. The pointer rests at one spot and
 * every row carries a collider for hit testing to consider. Setup also sets the static
 * Fonts.Default, which Cleanup clears once the host is disposed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Bench.UI;

/// <summary>
/// One frame of a screen of 2,000 widgets (labels and sprites in 20 clipping panels) with one 500-character
/// Chinese label changing every frame: pointer hit testing and layout only, or with headless drawing too.
/// </summary>
[MemoryDiagnoser]
public class UIScreenBenchmark
{
    private EngineHost _host = null!;
    private Label _changing = null!;
    private string[] _texts = [];
    private int _frame;

    [Params(false, true)]
    public bool Draw { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var backend = new HeadlessBackend();
        var input = new InjectedInput();
        input.MoveMouse(new Vector2(400, 300));
        // The display is there in both variants; the renderer alone depends on Draw, so the
        // difference between them is the cost of drawing.
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), Input = input, Display = backend, Renderer = Draw ? new SceneRenderer(backend) : null });
        Fonts.Default = Font.Load(FindFont());
        var image = new Image(32, 32);
        image.Fill(Color.White);
        var atlas = new Atlas("bench", new Texture2D(image), [new AtlasFrame("white", new RectF(0, 0, 32, 32), Borders.Uniform(8))]);

        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        for (int p = 0; p < 20; p++)
        {
            var panelObject = new SceneObject("panel" + p);
            panelObject.Transform.SetParent(root.Transform, false);
            // Five panels to a row: panel 7 falls in column 2 of row 1, at x = 0, y = 80.
            panelObject.Transform.LocalPosition = new Vector3(-570 + p % 5 * 285, 250 - p / 5 * 170, 0);
            var panel = panelObject.AddComponent<UIPanel>();
            (panel.Depth, panel.Clipping, panel.ClipSize) = (p, true, new Vector2(270, 160));
            for (int i = 0; i < 50; i++)
            {
                var row = new SceneObject("row" + i);
                row.Transform.SetParent(panelObject.Transform, false);
                // Rows run from y = 60 down to -1410 in a clip 160 high, so a handful can show and
                // the rest lie outside it.
                row.Transform.LocalPosition = new Vector3(0, 60 - i * 30, 0);
                var sprite = row.AddComponent<UISprite>();
                (sprite.Atlas, sprite.SpriteName, sprite.Type, sprite.Width, sprite.Height) = (atlas, "white", UISpriteType.Sliced, 260, 28);
                row.AddComponent<UICollider>();
                var text = new SceneObject("text");
                text.Transform.SetParent(row.Transform, false);
                var label = text.AddComponent<Label>();
                (label.Text, label.FontSize, label.Color, label.Depth) = ($"房间 {p}-{i} 在线 {i * 37} 人", 18, Color.Black, 1);
            }
        }
        var big = new SceneObject("big");
        big.Transform.SetParent(root.Transform, false);
        _changing = big.AddComponent<Label>();
        (_changing.Width, _changing.FontSize, _changing.Depth) = (1200, 20, 100);
        const string Sample = "欢迎来到游戏大厅祝您好运麻将斗地主牛牛比赛场";
        // Both strings have 500 characters, the second starting one character further into the
        // sample, so they differ in content but not in length.
        _texts = Enumerable.Range(0, 2).Select(k => string.Concat(Enumerable.Range(0, 500).Select(i => Sample[(i + k) % Sample.Length]))).ToArray();
        // Three frames run here, so the first layout of the whole screen is not part of the
        // timing.
        _host.Step(3, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Fonts.Default = null;
    }

    [Benchmark]
    public void Frame()
    {
        // The low bit alternates between 0 and 1 even after the counter overflows, so each frame's
        // text differs from the one before.
        _changing.Text = _texts[_frame++ & 1];
        _host.Step(1, 1f / 30f);
    }

    private static string FindFont()
    {
        // Tries the binaries' folder and then each parent; above the root dir is null, which ends
        // the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", "wqy-microhei.ttf");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("demo font not found above " + AppContext.BaseDirectory);
    }
}
