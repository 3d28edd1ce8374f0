/*
 * Checks the components that carry engine events into Lua: collisions, triggers, touches,
 * visibility, frames and animation clip events, and also mouse rays against colliders. The
 * listener tests bind the table L, which notes a line for any function called on it, then step the
 * host so that physics or input raises the event, and compare the recorded calls. The clip tests
 * play a short animation whose events call methods on components of the same object.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

public class ListenerTests
{
    /// <summary>A table L whose every function notes its name, whether it got L first, and the further arguments.</summary>
    const string Listener = """
        L = { tag = "L" }
        setmetatable(L, { __index = function(t, key)
          return function(self, ...)
            local parts = { key, self == L and "L" or "?" }
            for i = 1, select("#", ...) do
              local v = select(i, ...)
              parts[#parts + 1] = v == nil and "nil" or (type(v) == "userdata" and (v.SceneObject and v.SceneObject.Name or v.Name or "value")) or tostring(v)
            end
            note(table.concat(parts, " "))
          end
        end })
        """;

    /// <summary>
    /// Has a Rigidbody, so it falls unless a test turns gravity off. Its name is what the Lua notes
    /// show as the other party.
    /// </summary>
    static SceneObject Ball(Vector3 position)
    {
        var obj = new SceneObject("ball");
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<Rigidbody>();
        return obj;
    }

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, which puts its upper face at y = 0. It has no
    /// Rigidbody and so stays where it is.
    /// </summary>
    static SceneObject Floor()
    {
        var obj = new SceneObject("floor");
        obj.Transform.Position = new Vector3(0, -0.5f, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return obj;
    }

    [Fact]
    public void Collisions_and_frames_reach_the_table_while_their_switches_are_on()
    {
        using var scripts = new ComponentScripts(Listener);
        var ball = Ball(new Vector3(0, 1, 0));
        var listener = ball.AddComponent<LuaCollideListener>();
        listener.SetLuaTable(scripts.Table("L"));
        Floor();

        scripts.Step(20);
        // Read before the switches change, since ClearCalls empties the list for the second half.
        var collided = scripts.Calls;
        // The ball still rests on the floor in the next two frames, so the absence of further
        // collision notes comes from the switch and not from the physics.
        listener.SetCallLuaCollision(false);
        listener.SetUpdateEnable(true);
        scripts.ClearCalls();
        scripts.Step(2);

        Assert.Equal("OnCollisionEnter L floor", collided[0]);
        Assert.Contains("OnCollisionStay L floor", collided);
        // Frame calls are off until SetUpdateEnable(true), so the first 20 frames must leave no
        // Update note.
        Assert.DoesNotContain(collided, c => c.StartsWith("Update"));
        // Two frames give two notes. The trailing "nil" shows that Update is called with one
        // further argument, which is nil here.
        Assert.Equal(["Update L nil", "Update L nil"], scripts.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_passing_a_trigger_reports_to_the_table_unless_switched_off(bool callTrigger)
    {
        using var scripts = new ComponentScripts(Listener);
        var gate = new SceneObject("gate").AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        var listener = gate.SceneObject.AddComponent<LuaCollideListener>();
        listener.SetLuaTable(scripts.Table("L"));
        listener.SetCallLuaTrigger(callTrigger);
        var ball = Ball(new Vector3(-3, 0, 0)).GetComponent<Rigidbody>()!;
        ball.UseGravity = false;
        // Starting at x = -3 with 6 units a second, the ball reaches x = 0 after half a second,
        // and the 40 frames also give it time to leave on the other side.
        ball.Velocity = new Vector3(6, 0, 0);

        scripts.Step(40);

        // OnTriggerStay repeats while the ball is inside; Distinct reduces the repeats to one,
        // leaving enter, stay and exit in order of first appearance.
        var calls = scripts.Calls.Distinct().ToArray();
        Assert.Equal(callTrigger ? ["OnTriggerEnter L ball", "OnTriggerStay L ball", "OnTriggerExit L ball"] : [], calls);
    }

    [Fact]
    public void A_mouse_press_is_reported_as_the_first_touch_and_as_the_mouse_button()
    {
        using var scripts = new ComponentScripts(Listener);
        var listener = new SceneObject("touch").AddComponent<TouchLuaListener>();
        listener.SetLuaTable(scripts.Table("L"));
        scripts.Input.MoveMouse(new Vector2(10, 20));
        scripts.Step();
        // The mouse was moved in a frame of its own, and whatever that noted is cleared, so began
        // holds the notes of the press alone.
        scripts.ClearCalls();

        scripts.Input.PressMouse();
        scripts.Step();
        var began = scripts.Calls;
        scripts.ClearCalls();
        scripts.Input.ReleaseMouse();
        scripts.Step();

        // One press gives two equal notes, one for the touch and one for the mouse button. "value"
        // is the recorder's word for a native argument with neither a SceneObject nor a Name.
        Assert.Equal(["OnTouchBegan L value", "OnTouchBegan L value"], began);
        Assert.Contains("OnTouchEnded L value", scripts.Calls);
    }

    [Fact]
    public void Visibility_and_every_frame_reach_their_listeners()
    {
        using var scripts = new ComponentScripts(Listener);
        var seen = new SceneObject("seen");
        seen.AddComponent<BecameListener>().SetLuaTable(scripts.Table("L"));
        var ticking = new SceneObject("ticking").AddComponent<LuaBaseListener>();
        ticking.SetLuaTable(scripts.Table("L"));

        // The visibility messages are sent by name, so the test needs no camera or renderer to
        // raise them.
        seen.SendMessage("OnBecameVisible");
        seen.SendMessage("OnBecameInvisible");
        scripts.Step();

        // LuaBaseListener passes nothing beyond the table, hence "Update L" without the "nil" that
        // LuaCollideListener adds.
        Assert.Equal(["OnBecameVisible L", "OnBecameInvisible L", "Update L"], scripts.Calls);
    }

    /// <summary>
    /// The clip lasts one second, so event times must lie between 0 and 1. The component that
    /// handles the events has to be on target as well, next to the player.
    /// </summary>
    static Animation PlayerWithEvents(SceneObject target, params AnimationEvent[] events)
    {
        var clip = new AnimationClip("deal", 1f);
        foreach (var e in events) clip.AddEvent(e);
        var player = target.AddComponent<Animation>();
        player.AddClip(clip, "deal");
        player.Play("deal");
        return player;
    }

    [Fact]
    public void Clip_events_reach_every_AnimatorEventHandle_function_with_or_without_its_table()
    {
        using var scripts = new ComponentScripts("""
            t1 = { tag = "t1" }; t2 = { tag = "t2" }
            function F(...) local p = {} for i = 1, select("#", ...) do local v = select(i, ...) p[i] = type(v) == "string" and v or name(v) end note("F " .. table.concat(p, " ")) end
            function G(e) note("G " .. e) end
            """);
        var obj = new SceneObject("dealer");
        var handle = obj.AddComponent<AnimatorEventHandle>();
        scripts.SetGlobal("h", handle);
        // The second call adds F again with another table and false, and changes nothing: the
        // event below reaches F with t1 only. G is added without a table and so receives just the
        // text.
        scripts.Vm.DoString("h:SetHandleEventFun(F, t1, false); h:SetHandleEventFun(F, t2, false); h:SetHandleEventFun(G, nil, false)");
        PlayerWithEvents(obj, new AnimationEvent(0.5f, "HandleEvent") { StringParameter = "shuffle" });

        scripts.Step(20);
        // With true, the table of a function already added is replaced. F now gets t2 and keeps
        // its place before G.
        scripts.Vm.DoString("h:SetHandleEventFun(F, t2, true)");
        handle.HandleEvent("again");
        handle.ClearHandleEvents();
        // Nothing is noted for this call because the handlers were cleared just before.
        handle.HandleEvent("cleared");

        Assert.Equal(["F t1 shuffle", "G shuffle", "F t2 again", "G again"], scripts.Calls);
    }

    [Fact]
    public void Clip_events_reach_AnimationLuaEvent_which_calls_the_script_with_its_name_and_function()
    {
        using var scripts = new ComponentScripts("""
            AnimationEvent = {}
            function AnimationEvent.callEventFuction(script, func) note(script .. "." .. func) end
            """);
        var obj = new SceneObject("cards");
        var events = obj.AddComponent<AnimationLuaEvent>();
        events.LuaScriptName = "Landlord";
        // Each AniAction method picks the function at its own place: One calls Deal and Two calls
        // Flip. Three finds no third entry, so it logs an error and calls no script.
        events.LuaFuncs = ["Deal", "Flip"];
        PlayerWithEvents(obj,
            new AnimationEvent(0.2f, "AniActionOne"), new AnimationEvent(0.4f, "AniActionTwo"), new AnimationEvent(0.6f, "AniActionThree"));

        scripts.Step(40);

        Assert.Equal(["Landlord.Deal", "Landlord.Flip"], scripts.Calls);
        Assert.Contains(scripts.Host.Lines(LogKind.Error), line => line.Contains("handler 3 has none"));
    }

    [Fact]
    public void A_ray_from_the_mouse_hits_the_collider_under_it()
    {
        using var scripts = new ComponentScripts();
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        var view = camera.AddComponent<Camera>();
        var left = new SceneObject("Left");
        left.Transform.Position = new Vector3(-2, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right");
        right.Transform.Position = new Vector3(2, 0, 0);
        right.AddComponent<BoxCollider>();
        var behaviour = new SceneObject("Hall").AddComponent<LuaBehaviour>();
        scripts.SetGlobal("lb", behaviour);
        scripts.SetGlobal("cam", view);
        scripts.SetGlobal("right", right);

        // Projecting the box's centre onto the screen gives a mouse position that fits whatever
        // screen size the host has.
        var onRight = view.WorldToScreenPoint(right.Transform.Position);
        scripts.Input.MoveMouse(new Vector2(onRight.X, onRight.Y));
        scripts.Step();
        // The first result names the object under the mouse, the second says whether that is the
        // object passed in.
        var hit = scripts.Vm.DoString("return lb:getTouchCollideObj(cam).Name, lb:getTouchCollide(cam, right)")!;
        // From the screen corner the ray passes both boxes, so the last check expects null rather
        // than the earlier hit.
        scripts.Input.MoveMouse(Vector2.Zero);
        scripts.Step();

        Assert.Equal(["Right", true], hit);
        Assert.Null(behaviour.getTouchCollideObj(view));
    }
}
