/*
 * Exercises LuaHelper partly from Lua, as scripts would use it, and partly from C#: getters for
 * the managers, type lookup by name, wrapping Lua functions as native delegates, and callback
 * helpers that log and call. Run executes a chunk in the host's VM and returns its results as
 * objects, so identity can be compared.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class LuaHelperTests : IDisposable
{
    readonly ScriptHost _host = new();

    public LuaHelperTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code)!;

    [Fact]
    public void The_getters_return_the_single_instances()
    {
        AppFacade.Instance.StartUp();
        var facade = AppFacade.Instance;

        var results = Run("""
            local H = Zendrel.LuaHelper
            return H.GetGameManager(), H.GetPanelManager(), H.GetResManager(), H.GetLuaManager(),
                H.GetNotifacitionCenter(), H.GetNotifacitionCente2r()
            """);

        Assert.Equal(new object?[]
        {
            facade.GetManager<GameManager>(ManagerName.Game), facade.GetManager<PanelManager>(ManagerName.Panel),
            facade.GetManager<ResourceManager>(ManagerName.Resource), _host.Lua,
            NotifacitionCenter.getInstance(), NotifacitionCenter.getInstance(),
        }, results);
        // Two nulls would count as equal above, so this makes sure the managers exist.
        Assert.All(results, Assert.NotNull);
    }

    /// <summary>
    /// The namespace is part of the name: without it, or for an unknown class, the script gets nil.
    /// </summary>
    [Theory]
    [InlineData("Zendrel.LuaManager", typeof(LuaManager))]
    [InlineData("Zendrel.NotifyEvent", typeof(NotifyEvent))]
    [InlineData("LuaManager", null)]
    [InlineData("Zendrel.Nope", null)]
    public void GetType_finds_the_clients_classes_by_full_name(string name, Type? expected) =>
        Assert.Equal(expected, Run("return Zendrel.LuaHelper.GetType('" + name + "')")[0]);

    [Fact]
    public void Action_turns_a_script_function_into_a_native_callback()
    {
        Run("Zendrel.LuaManager.Instance:Invoke(Zendrel.LuaHelper.Action(function() fired = Time.FrameCount end), 0.25)");

        _host.Step(5, 0.1f);

        // At 0.1 seconds a frame the 0.25 second delay is passed in the third frame, at 0.3; Lua
        // integers come back as long.
        Assert.Equal(3L, Run("return fired")[0]);
    }

    [Fact]
    public void VoidDelegate_calls_the_script_function_with_the_object_that_fired()
    {
        var button = new SceneObject("Button");
        var listener = Zendrel.Engine.UI.UIEventListener.Get(button);
        listener.OnClick = (Action<SceneObject>)Run("return Zendrel.LuaHelper.VoidDelegate(function(go) clicked = go.Name end)")[0]!;

        listener.OnClick(button);

        Assert.Equal("Button", Run("return clicked")[0]);
    }

    [Fact]
    public void The_callback_helpers_call_the_function_when_present_and_log_the_lengths()
    {
        var vm = _host.Lua.getLuaState()!;
        Run("function Got(x) got = x end");
        var buffer = new ByteBuffer([1, 2, 3]);

        LuaHelper.OnCallLuaFunc(buffer, vm.GetFunction("Got"));
        Assert.Same(buffer, Run("return got")[0]);
        LuaHelper.OnJsonCallFunc("{\"a\":1}", vm.GetFunction("Got"));
        Assert.Equal("{\"a\":1}", Run("return got")[0]);
        // Without a function nothing is called, but the log line is still written.
        LuaHelper.OnCallLuaFunc(buffer, null);
        LuaHelper.OnJsonCallFunc("中文", null);

        // Length is counted in bytes for the buffer and in characters for the text, so 中文 gives 2
        // and not its 6 UTF-8 bytes.
        Assert.Equal(["OnCallLuaFunc length:>>3", "OnJsonCallback data:>>{\"a\":1} lenght:>>7", "OnCallLuaFunc length:>>3", "OnJsonCallback data:>>中文 lenght:>>2"],
            _host.Lines(LogKind.Warning));
    }
}
