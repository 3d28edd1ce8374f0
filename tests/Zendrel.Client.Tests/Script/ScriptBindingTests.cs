/*
 * Checks what Lua code can do with the bound C# classes: settings, scene objects, widgets, the
 * log, the clock and the script host itself. The constructor starts the host, then a test runs a
 * chunk through Run and looks at the returned values, the C# state or the exception. Values cross
 * with their Lua type, so expected integers are written as long and expected floats as double.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class ScriptBindingTests : IDisposable
{
    readonly ScriptHost _host = new();
    /// <summary>
    /// UpdateURL is static and outlives the test, so its value is kept before the host starts and
    /// put back in Dispose.
    /// </summary>
    readonly string _updateUrl = AppConst.UpdateURL;

    public ScriptBindingTests() => _host.Start();

    public void Dispose()
    {
        AppConst.UpdateURL = _updateUrl;
        _host.Dispose();
    }

    /// <summary>
    /// The leading = makes Lua use the chunk name as it stands, so error positions read "test:1:";
    /// the last test strips that prefix.
    /// </summary>
    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code, "=test")!;

    [Fact]
    public void Settings_are_read_and_written_by_scripts_and_derived_values_follow()
    {
        Run("Zendrel.AppConst.UpdateURL = 'http://127.0.0.1:9' Zendrel.AppConst.GSocketPort = 8100");

        Assert.Equal("http://127.0.0.1:9", AppConst.UpdateURL);
        Assert.Equal(8100, AppConst.GSocketPort);
        Assert.Equal(new object?[] { "http://127.0.0.1:9/Android/", "Zendrel", 30L, true },
            Run("return Zendrel.AppConst.WebUrl, Zendrel.AppConst.AppName, Zendrel.AppConst.GameFrameRate, Zendrel.AppConst.UpdateMode"));
        Run("Zendrel.AppConst.initPlatform()");
        Assert.Equal(17, AppConst.Platform);
    }

    [Theory]
    [InlineData("Zendrel.AppConst.WebUrl = 'x'", "WebUrl")]
    [InlineData("Zendrel.AppConst.FrameworkRoot = 'x'", "FrameworkRoot")]
    [InlineData("Zendrel.AppConst.AppName = 'x'", "AppName")]
    [InlineData("Zendrel.AppConst.ApplyDeployment(nil)", "ApplyDeployment")]
    public void Constants_and_derived_values_are_read_only_and_deployment_stays_native(string code, string member)
    {
        var error = Assert.Throws<LuaScriptException>(() => Run(code));

        Assert.Contains(member, error.Message);
        Assert.Equal("Zendrel", AppConst.AppName);
    }

    [Fact]
    public void Scene_objects_transforms_vectors_and_colours_are_usable_from_scripts()
    {
        // The card keeps its zero local position when the seat moves to (1, 2, 3), so its world Y
        // becomes 2.
        var results = Run("""
            local seat = SceneObject('Seat')
            local child = SceneObject('Card')
            child.Transform:SetParent(seat.Transform, false)
            seat.Transform.LocalPosition = Vector3(1, 2, 3)
            local found = seat.Transform:Find('Card')
            return seat, found == child.Transform, child.Transform.Position.Y, Color(10, 20, 30).G, Vector3.One.X
            """);

        var seat = Assert.IsType<SceneObject>(results[0]);
        Assert.Equal(new Vector3(1, 2, 3), seat.Transform.LocalPosition);
        Assert.Equal(new object?[] { true, 2.0, 20L, 1.0 }, results[1..]);
        Assert.Same(seat, SceneObject.Find("Seat"));
    }

    [Fact]
    public void Scripts_look_up_a_widget_without_adding_one()
    {
        // UIInput is looked up twice: the second nil shows that the first lookup did not add one.
        // An unknown class name raises an error, which pcall turns into false and a message.
        var results = Run("""
            local go = SceneObject('Title')
            local added = Zendrel.Util.AddComponent(go, 'Label')
            local found = Zendrel.Util.GetComponent(go, 'Label')
            local missing = Zendrel.Util.GetComponent(go, 'UIInput')
            local ok, e = pcall(Zendrel.Util.GetComponent, go, 'NoSuchWidget')
            return found == added, missing == nil, Zendrel.Util.GetComponent(go, 'UIInput') == nil, ok, e:find('NoSuchWidget') ~= nil
            """);

        Assert.Equal(new object?[] { true, true, true, false, true }, results);
    }

    [Fact]
    public void Scripts_log_through_the_engine_log_and_read_the_clock()
    {
        _host.Step(3);

        Run("Log.Warning('from script ' .. Time.FrameCount)");

        Assert.Contains("from script 3", _host.Lines(LogKind.Warning));
    }

    [Fact]
    public void The_host_is_reachable_from_scripts()
    {
        // Written after the start, so DoFile has to find the module at the time of the call.
        _host.Write("Extra.lua", "extra = 'ran'");

        // pcall takes the function without its object, so host is passed again as the first
        // argument. The match keeps the first line of the message and gsub cuts the position off.
        // gsub also returns its replacement count as a fourth result, which the [..3] slice drops.
        Assert.Equal(new object?[] { "ran", true, "cannot open Missing: No such file or directory" },
            Run("""
                local host = Zendrel.LuaManager.Instance
                host:DoFile('Extra')
                local ok, e = pcall(host.DoFile, host, 'Missing')
                return extra, host:getLuaState() ~= nil, e:match('^[^\n]*'):gsub('^test:%d+: ', '')
                """)[..3]);
    }
}
