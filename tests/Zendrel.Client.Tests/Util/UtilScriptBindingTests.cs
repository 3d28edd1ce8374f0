/*
 * Runs Lua snippets against the registered bindings and compares their results with native values.
 * Each test has its own DrawingHost and LuaVm, and the constructor registers the bindings before
 * any script runs. Eval returns a snippet's first result; where a script needs a native object,
 * the snippet returns a function that the test calls with it. Other effects are checked natively,
 * in the log sink, PlayerPrefsX or a saved image.
 */
using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>Zendrel.Util and PlayerPrefsX as the scripts see them, in a VM with this assembly's bindings.</summary>
public sealed class UtilScriptBindingTests : IDisposable
{
    /// <summary>
    /// The screenshot test below expects an image of exactly this size.
    /// </summary>
    readonly DrawingHost _host = new(32, 24);
    readonly LuaVm _vm = new();

    public UtilScriptBindingTests() => LuaBindings.Register(_vm);

    public void Dispose()
    {
        // The VM goes before the host, in reverse order of creation, so the host is still there
        // while the VM closes.
        _vm.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Gives null when the chunk returns no result array, and drops results after the first; tests
    /// that need several call DoString themselves.
    /// </summary>
    object? Eval(string code) => _vm.DoString(code, "=test")?[0];

    /// <summary>
    /// Lua integers arrive as long, hence 3L and 2L. Random(3, 4) can be expected to give 3 because
    /// its upper bound is left out. The escapes \137 and \26 are decimal in Lua, giving the bytes
    /// 0x89 and 0x1A of the PNG signature. CmycurD drops the sign and the fraction, so -56.7 reads
    /// as 56.
    /// </summary>
    [Theory]
    [InlineData("return Zendrel.Util.CmycurD(20500)", "二万零五百")]
    [InlineData("return Zendrel.Util.CmycurD(-56.7)", "五十六")]
    [InlineData("return Zendrel.Util.CmycurD('1234.56')", "一千二百三十四")]
    [InlineData("return Zendrel.Util.CmycurD('abc')", "")]
    [InlineData("return Zendrel.Util.md5('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("return Zendrel.Util.MD5EncryptPassword('abc')", "90DAD17FCFF9DC007EECF3757E79146E")]
    [InlineData("return Zendrel.Util.Uid('room_12_345')", "345")]
    [InlineData("return Zendrel.Util.GetCnEnSubString('一二三四五六七八', 10)", "一二三...")]
    [InlineData("return Zendrel.Util.GetImageType('\\137PNG\\r\\n\\26\\n')", "png")]
    [InlineData("return Zendrel.Util.GetImageType('\\255')", null)]
    [InlineData("return Zendrel.Util.CheckIDCard('11010519491231002X')", true)]
    [InlineData("return Zendrel.Util.CheckIDCard('99010519491231004X')", false)]
    [InlineData("return Zendrel.Util.MoneyFormat(1234567)", "1,234,567")]
    [InlineData("return Zendrel.Util.Random(3, 4)", 3L)]
    [InlineData("return Zendrel.Util.Int(2.5)", 2L)]
    [InlineData("return #Zendrel.Util.StringToByteArray('中', 5)", 5L)]
    [InlineData("return Zendrel.Util.ByteArrayToString('hi\\0\\0')", "hi")]
    [InlineData("return Zendrel.Util.GetRidOfFrontBytes('abc', 3)", null)]
    [InlineData("return Zendrel.Util.GetFrontBytes('abc', 3)", "abc")]
    [InlineData("return Zendrel.Util.urlUnLoginSignParam():match('^time=%d+&sign=%x+$') ~= nil", true)]
    [InlineData("return Zendrel.Util.IsDevice64Bit()", true)]
    public void Util_operations_answer_scripts(string code, object? expected)
    {
        var result = Eval(code);

        // Byte arrays come back as byte[] and are decoded here, so the rows can state them as
        // plain text.
        Assert.Equal(expected, result is byte[] bytes ? System.Text.Encoding.UTF8.GetString(bytes) : result);
    }

    [Fact]
    public void Paths_and_log_lines_reach_scripts()
    {
        Assert.Equal(Util.DataPath, Eval("return Zendrel.Util.DataPath"));
        Assert.Equal(Util.streamingAssetsPathWWW, Eval("return Zendrel.Util.streamingAssetsPathWWW"));

        Eval("Zendrel.Util.LogWarning('来自脚本')");

        Assert.Contains(_host.Test.LogSink.Entries, e => e.Kind == LogKind.Warning && e.Message == "来自脚本");
    }

    /// <summary>
    /// Each message is only a part of the error text, because the script error may add its own
    /// words around it. The CaptureScreen row never starts a routine, so the path has to be checked
    /// in the call itself and not at the routine's first step.
    /// </summary>
    [Theory]
    [InlineData("Zendrel.Util.MD5EncryptPassword(nil)", "password")]
    [InlineData("Zendrel.Util.GetStringArray('none')", "no preference is stored under 'none'")]
    [InlineData("Zendrel.Util.StringToByteArray('中', 2)", "more than the 2 of the buffer")]
    [InlineData("Zendrel.Util.CaptureScreen('../x.jpg', nil)", "leads out of the data folder")]
    [InlineData("PlayerPrefsX.SetStringArray('k', {'a\\nb'})", "cannot hold a line break")]
    public void Failures_reach_scripts_as_errors(string code, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => Eval(code));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Scripts_give_a_UI_texture_a_content_shader_and_set_its_values()
    {
        // The shader must be known to the host before the script names it, or the lookup would not
        // find it as content.
        _host.Test.Host.Shaders.Add(new ShaderSource("Custom/Glow", null, "void main() {}"));
        var widget = new SceneObject("glow").AddComponent<Zendrel.Engine.UI.UITexture>();
        // The chunk returns a function rather than running at once, so that the native widget can
        // be passed in as its argument.
        using var set = _vm.DoString("""
            return function(tex)
                Zendrel.Util.SetShaderForUITexture(tex, 'Custom/Glow')
                local m = tex.Material
                m:SetFloat('_Lerp', 0.5)
                m:SetColor('_Tint', Color(255, 0, 0, 255))
                m:SetVector('_Params', Vector4(1, 2, 3, 4))
                m:SetMatrix('_Turn', Matrix4x4.CreateTranslation(1, 2, 3))
                return Shader.Find('Custom/Glow').IsContent, Shader.Find('None/Such')
            end
            """, "=test")![0] as LuaFunction;

        var results = set!.Call(widget);

        Assert.Equal(true, results![0]);
        // A nil at the end may be missing from the results or be present as null; both count as
        // not found.
        Assert.Null(results.Length > 1 ? results[1] : null);
        var material = widget.Material!;
        Assert.Equal(("Custom/Glow", 0.5f), (material.ShaderName, material.GetFloat("_Lerp")));
        // The script passes an alpha of 255, which equals the colour made from three values.
        Assert.Equal(new Color(255, 0, 0), material.GetColor("_Tint"));
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), material.GetVector("_Params"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), material.GetMatrix("_Turn").Translation);
    }

    [Fact]
    public void An_unknown_shader_for_a_UI_texture_is_set_with_a_warning()
    {
        var widget = new SceneObject("plain").AddComponent<Zendrel.Engine.UI.UITexture>();

        // A Transform is passed here, where the script above passes the UITexture itself; the
        // helper accepts both.
        Util.SetShaderForUITexture(widget.SceneObject.Transform, "None/Such");

        // The unknown name is kept on the widget, so the warning is the only sign that no such
        // shader exists.
        Assert.Equal("None/Such", widget.Shader);
        Assert.Contains(_host.Test.LogSink.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("\"None/Such\""));
        // An object without a UITexture is an error, not a warning.
        Assert.Throws<InvalidOperationException>(() => Util.SetShaderForUITexture(new SceneObject("bare").Transform, "UI/Default"));
    }

    [Fact]
    public void Object_helpers_take_scene_objects_from_scripts()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        using var find = _vm.DoString("return function(go) return Zendrel.Util.Child(go, 'child'), Zendrel.Util.Child(go, 'none') end", "=test")![0] as LuaFunction;

        var results = find!.Call(root);

        // The script must hand back the very same object, not an equal copy.
        Assert.Same(child, results![0]);
        Assert.Null(results.Length > 1 ? results[1] : null);
    }

    [Fact]
    public void Preference_arrays_written_by_a_script_are_read_natively_and_back()
    {
        // The copy key takes the ids through a Lua table and back, which tests both directions.
        // Util.SetStringArray stores a single text, and Util.GetStringArray returns the first
        // element, so names gives 张三 and not the list.
        var results = _vm.DoString("""
            PlayerPrefsX.SetBool('sound', true)
            PlayerPrefsX.SetIntArray('ids', {3, -4, 5})
            PlayerPrefsX.SetFloatArray('odds', {0.5, 2})
            PlayerPrefsX.SetBoolArray('seen', {true, false})
            PlayerPrefsX.SetStringArray('names', {'张三', 'b'})
            PlayerPrefsX.SetIntArray('copy', PlayerPrefsX.GetIntArray('ids'))
            Zendrel.Util.SetStringArray('last', '房间1')
            return PlayerPrefsX.GetBool('sound'), PlayerPrefsX.HasKey('ids'), PlayerPrefsX.HasKey('none'),
                Zendrel.Util.GetStringArray('last'), Zendrel.Util.GetStringArray('names')
            """, "=test");

        Assert.Equal(new object?[] { true, true, false, "房间1", "张三" }, results);
        Assert.Equal([3, -4, 5], PlayerPrefsX.GetIntArray("copy"));
        Assert.Equal([0.5f, 2f], PlayerPrefsX.GetFloatArray("odds"));
        Assert.Equal([true, false], PlayerPrefsX.GetBoolArray("seen"));
        Assert.Equal(["张三", "b"], PlayerPrefsX.GetStringArray("names"));
    }

    [Fact]
    public void A_screenshot_routine_made_by_a_script_calls_the_script_back_with_the_path()
    {
        // Calling CaptureScreen only makes the routine; it runs once the runner has started it.
        // The callback writes the global shot so that a later Eval can read the path.
        var routine = Assert.IsAssignableFrom<IEnumerator>(Eval("return Zendrel.Util.CaptureScreen('script.jpg', function(path) shot = path end)"));

        _host.Runner.StartCoroutine(routine);
        _host.Test.Step();

        var path = Path.Combine(_host.Test.DataFolder, "script.jpg");
        Assert.Equal(path, Eval("return shot"));
        Assert.Equal((32, 24), (Image.Load(path).Width, Image.Load(path).Height));
    }
}
