/*
 * Tests fetching avatar pictures over HTTP, caching them in files, filling lists of widgets and
 * choosing default avatars by number. The constructor starts a script host, adds a HeadManager and
 * serves two one-colour pictures and one unreadable body from a local server. Tests start a load,
 * step frames until its result shows, then compare the textures, the cache files and the requests
 * the server received.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>Avatar pictures fetched through a loopback server, the widget lists and the built-in default avatars.</summary>
public sealed class HeadManagerTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly LoopbackHttpServer _server = new();
    readonly HeadManager _heads;

    public HeadManagerTests()
    {
        _host.Start();
        _heads = new SceneObject("Heads").AddComponent<HeadManager>();
        _server.Serve("/a.png", new Reply { Body = Picture(new Color(200, 0, 0, 255)) });
        _server.Serve("/b.png", new Reply { Body = Picture(new Color(0, 0, 200, 255)) });
        _server.Serve("/broken.png", new Reply { Body = "not a picture"u8.ToArray() });
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code) ?? [];

    static byte[] Picture(Color color)
    {
        // One colour throughout means a single pixel identifies the picture, and the side of 3 is
        // what the callbacks report as width and height.
        var image = new Image(3, 3);
        image.Fill(color);
        return image.EncodePng();
    }

    [Fact]
    public void The_second_fetch_of_an_address_in_a_run_comes_from_the_cache_file()
    {
        var url = _server.Url("/a.png");
        Run($"got = {{}} Zendrel.LuaHelper.GetHeadManager():GetUserHeadTexture(1, '{url}', {{ n = 'row' }}, function(t, tex) got[1] = t.n .. tex.Width end)");
        // The first fetch must finish before the second starts. Otherwise a request count of 1
        // could come from two joined downloads and would not prove that the cache file was used.
        _host.StepUntil(() => Run("return got[1]")[0] != null, "the avatar fetch finished");
        Run($"HeadManager.Instance:GetAsyncTexture(1, '{url}', nil, function(tex) got[2] = tex.Height end)");
        _host.StepUntil(() => Run("return got[2]")[0] != null, "the avatar fetch finished");

        Assert.Equal(new object?[] { "row3", 3L }, Run("return got[1], got[2]"));
        Assert.Equal(1, _server.RequestCount);
        Assert.True(File.Exists(_heads.CacheFile(url)));
        Assert.StartsWith(Application.PersistentDataPath + "/TextureCache/", _heads.CacheFile(url));
    }

    [Theory]
    [InlineData("/missing.png", "HTTP 404")]
    [InlineData("/broken.png", "Error")]
    public void A_failed_fetch_is_logged_and_calls_nothing(string path, string error)
    {
        var url = _server.Url(path);
        Run($"called = false HeadManager.Instance:GetAsyncTexture(1, '{url}', nil, function() called = true end)");
        // A failure calls no callback, so the warning is the only sign that the fetch has ended.
        // The three frames after it give a wrong callback time to show up.
        _host.StepUntil(() => _host.Lines(LogKind.Warning).Any(l => l.StartsWith("url " + url + " Error")), "the avatar fetch finished");
        _host.Step(3);

        Assert.Contains(_host.Lines(LogKind.Warning), l => l.Contains(error));
        Assert.Equal(false, Run("return called")[0]);
        Assert.False(File.Exists(_heads.CacheFile(url)));
    }

    [Fact]
    public void A_widget_list_loads_in_order_downloading_an_address_once_and_skipping_lost_widgets()
    {
        var widgets = Enumerable.Range(0, 4).Select(i => new SceneObject("Head" + i)).ToArray();
        foreach (var widget in widgets) widget.AddComponent<UITexture>();
        _heads.AddRankHeadInfo(_server.Url("/a.png"), widgets[0]);
        _heads.AddRankHeadInfo(_server.Url("/missing.png"), widgets[1]);
        _heads.AddRankHeadInfo(_server.Url("/a.png"), widgets[2]);
        _heads.AddRankHeadInfo(_server.Url("/b.png"), widgets[3]);
        // Destroyed after being queued but before loading starts, so its address must not be
        // requested at all.
        EngineObject.Destroy(widgets[3]);
        _host.Step();

        _heads.BeginLoadRankHead();
        // Widget 2 is the last one still alive in the list, so its texture arriving means the
        // entries before it have been handled.
        _host.StepUntil(() => widgets[2].GetComponent<UITexture>()!.MainTexture != null, "the avatar fetch finished");
        _host.Step(3);

        Assert.Equal(new Color(200, 0, 0, 255), widgets[0].GetComponent<UITexture>()!.MainTexture!.Image.GetPixel(0, 0));
        Assert.Null(widgets[1].GetComponent<UITexture>()!.MainTexture);
        // Both widgets share one texture object, not two equal copies, so changing its image
        // through one would show in the other.
        Assert.Same(widgets[0].GetComponent<UITexture>()!.MainTexture, widgets[2].GetComponent<UITexture>()!.MainTexture);
        // The paths arrive in list order, with /a.png asked for once although two widgets need it.
        // The 404 did not stop the entries after it.
        Assert.Equal(["/a.png", "/missing.png"], _server.Received.Select(r => r.Path));
    }

    [Fact]
    public void Default_avatars_are_the_packaged_pictures_by_face_id_and_out_of_range_gives_none()
    {
        Zendrel.Pack.DefaultAvatars.Write(Path.Combine(Application.StreamingAssetsPath, "Resources", "Head"));

        var last = _heads.GetDefaultHeadTexture(199);

        Assert.NotNull(last);
        // Face ids count from 0 and picture names from 1, so id 199 is img_200 and id 200 is
        // already out of range.
        Assert.Equal("Head/img_200", last.Name);
        Assert.Same(last, _heads.GetDefaultHeadTexture(199));
        Assert.Null(_heads.GetDefaultHeadTexture(200));
        Assert.Null(_heads.GetDefaultHeadTexture(-1));
        Assert.Equal(200, _heads.GetDefaultHeadCount());
        // The length is an exclusive limit: with 5, id 4 still gives a picture and id 5 gives
        // none.
        _heads.SetDefaultHeadLength(5);
        Assert.Null(_heads.GetDefaultHeadTexture(5));
        Assert.NotNull(_heads.GetDefaultHeadTexture(4));
    }

    [Fact]
    public void The_default_avatars_are_all_different()
    {
        // A set of byte arrays would compare references, so each picture becomes Base64 text. Two
        // equal pictures would then collapse into one and lower the count.
        var pictures = Enumerable.Range(0, DefaultAvatarArt.Count).Select(i => Convert.ToBase64String(DefaultAvatarArt.Paint(i, 32))).ToHashSet();

        Assert.Equal(DefaultAvatarArt.Count, pictures.Count);
    }

    [Fact]
    public void The_cache_is_emptied_at_start_and_ClearAllHeadTexture_removes_it()
    {
        File.WriteAllText(_heads.path + "old", "from an earlier run");
        // The old manager is removed at once, so the second one starts up on a folder that still
        // holds the leftover file.
        EngineObject.DestroyImmediate(_heads.SceneObject);
        var again = new SceneObject("Heads").AddComponent<HeadManager>();

        Assert.Empty(Directory.GetFiles(again.path));
        // Start-up empties the folder but keeps it, whereas this call removes the folder itself.
        again.ClearAllHeadTexture();
        Assert.False(Directory.Exists(again.path));
    }

    [Fact]
    public void A_picked_picture_path_goes_to_the_scripts()
    {
        // The script appends each path with a semicolon, so the final text shows the order of the
        // calls and would expose a repeated one.
        _host.Write("LoginCtrl.lua", "LoginCtrl = {} function LoginCtrl.postImg(path) picked = (picked or '') .. path .. ';' end");
        _host.Lua.DoFile("LoginCtrl");
        var game = new SceneObject("gm").AddComponent<GameManager>();

        game.LoadUserCustomizeHead("/pictures/me.png");
        game.IOSSelectImgResult("/pictures/ios.png");

        Assert.Equal("/pictures/me.png;/pictures/ios.png;", Run("return picked")[0]);
        Assert.Contains("load user customizehead /pictures/me.png", _host.Lines(LogKind.Info));
        Assert.Contains("IOSSelectImgResult /pictures/ios.png", _host.Lines(LogKind.Info));
    }

}
