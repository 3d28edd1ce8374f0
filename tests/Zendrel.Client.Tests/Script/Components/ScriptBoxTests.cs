/*
 * Checks that showing a script box through the loading manager gives its object a script
 * component, which then calls Awake and Start of the Lua table with the box's name. The Lua tables
 * record their calls, and the tests compare that record or the components on the box after
 * stepping frames.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The boxes the scripts fill themselves: showing one hands it to the box module named after it.</summary>
public class ScriptBoxTests
{
    const string BoxModules = """
        for _, box in ipairs({ "SystemBox", "SystemBoxUIInput", "SystemBoxYesNo" }) do
          _G[box] = {
            Awake = function(go) note(box .. ".Awake(" .. name(go) .. "," .. tostring(go.ActiveSelf) .. ")") end,
            Start = function() note(box .. ".Start") end,
          }
        end
        """;

    /// <summary>
    /// The last arm serves SystemBoxYesNo, so a name not listed above it would show that box as
    /// well.
    /// </summary>
    static Action<bool> Show(LoadingManager manager, string box) => box switch
    {
        "SystemBox" => manager.ShowSystemBox,
        "SystemBoxUIInput" => manager.ShowSystemBoxInPut,
        _ => manager.ShowSystemBoxYesNo,
    };

    static SceneObject Box(ComponentScripts scripts, string box) =>
        scripts.Host.GuiOne.Transform.Find("Loading/Screens/" + box)!.SceneObject;

    [Theory]
    [InlineData("SystemBox")]
    [InlineData("SystemBoxUIInput")]
    [InlineData("SystemBoxYesNo")]
    public void Showing_a_box_without_a_script_component_adds_one_that_reaches_its_module_once(string box)
    {
        using var scripts = new ComponentScripts(BoxModules);
        var show = Show(scripts.Host.Loading, box);

        show(true);
        scripts.Step();
        // Hiding and showing again must neither add a second component nor repeat Awake or Start.
        show(false);
        show(true);
        scripts.Step();

        Assert.Single(Box(scripts, box).GetComponents<LuaBehaviour>());
        // The true in the Awake entry shows that the box was already active when its module was
        // called.
        Assert.Equal([box + ".Awake(" + box + ",true)", box + ".Start"], scripts.Calls);
    }

    [Fact]
    public void Hiding_a_box_adds_nothing_and_a_box_with_its_own_component_keeps_it()
    {
        using var scripts = new ComponentScripts(BoxModules);
        var own = Box(scripts, "SystemBoxYesNo").AddComponent<LuaBehaviour>();

        scripts.Host.Loading.ShowSystemBox(false);
        scripts.Host.Loading.ShowSystemBoxYesNo(true);
        scripts.Step();

        Assert.Null(Box(scripts, "SystemBox").GetComponent<LuaBehaviour>());
        Assert.Same(own, Assert.Single(Box(scripts, "SystemBoxYesNo").GetComponents<LuaBehaviour>()));
    }
}
