/*
 * Checks the notification centre as Lua scripts use it: registering functions with or without a
 * sender, posting, removing and passing errors on. Start runs the given code in the script host
 * and Run executes more in the same Lua state, so globals such as centre, heard and withSender
 * carry over between them.
 */
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class ScriptListenerTests : IDisposable
{
    /// <summary>
    /// The first listener gets its sender as self and then args, the second gets args alone.
    /// select('#', args) counts the values passed and not the array's length, so it gives 1 even
    /// for nil. The __tostring text is what an event shows for its sender.
    /// </summary>
    const string Listeners = """
        centre = NotifacitionCenter.getInstance()
        seat = setmetatable({ seat = 3 }, { __tostring = function() return 'seat 3' end })
        heard = {}
        withSender = centre:registerObserver('X', seat, function(self, args)
            heard[#heard + 1] = 'sender ' .. self.seat .. ' ' .. type(args) .. ' ' .. (args and #args or 0) .. ' ' .. tostring(args and args[2])
        end)
        alone = centre:registerObserver('X', function(args)
            heard[#heard + 1] = 'alone ' .. select('#', args) .. ' ' .. tostring(args and args[1])
        end)
        """;

    readonly ScriptHost _host = new();
    readonly NotifacitionCenter _centre = NotifacitionCenter.getInstance();

    public ScriptListenerTests() => _centre.removeAllObservers();

    public void Dispose()
    {
        // Cleared while the host still exists, so no Lua function stays registered once its state
        // is gone.
        _centre.removeAllObservers();
        _host.Dispose();
    }

    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code)!;

    [Fact]
    public void A_script_listener_gets_its_sender_then_the_arguments_as_one_array_value()
    {
        _host.Start(Listeners);

        // Each post reaches both listeners in order, giving four entries. For 1, 2 the sender's
        // entry shows a table of length 2 whose second value is 2; for null it shows nil, 0 and
        // nil.
        _centre.postNotification("X", 1, 2);
        _centre.postNotification("X", null);

        Assert.Equal(new object?[] { "sender 3 table 2 2", "alone 1 1", "sender 3 nil 0 nil", "alone 1 nil" },
            Run("return heard[1], heard[2], heard[3], heard[4]"));
    }

    [Fact]
    public void Scripts_post_by_name_with_any_arguments_and_by_event_object()
    {
        var received = new List<List<object?>?>();
        _centre.registerObserver("N", received.Add);
        _host.Start();

        Run("""
            local centre = NotifacitionCenter.getInstance()
            centre:postNotification('N', 7, 'a', 2.5)
            centre:postNotification('N')
            centre:postNotification(NotifyEvent('N', nil))
            """);

        Assert.Equal(3, received.Count);
        // Lua integers arrive as long and fractions as double, hence 7L and 2.5.
        Assert.Equal([7L, "a", 2.5], received[0]!);
        // Posting no arguments and posting an event object both deliver an empty list, not null.
        Assert.Empty(received[1]!);
        Assert.Empty(received[2]!);
    }

    [Fact]
    public void Scripts_remove_by_the_handle_they_got_and_by_name()
    {
        _host.Start(Listeners);

        // Without withSender just the second listener hears 5, and after the whole name is removed
        // nobody hears 6, so heard ends with one entry.
        Run("centre:removeObserver('X', withSender) centre:postNotification('X', 5)");
        Run("centre:removeObserver('X') centre:postNotification('X', 6)");

        Assert.Equal(new object?[] { 1L, "alone 1 5" }, Run("return #heard, heard[1]"));
    }

    [Fact]
    public void Event_objects_made_by_scripts_show_their_fields_and_sender_text()
    {
        _host.Start(Listeners);

        // The first text is taken before Type and Sender change, so it still shows X and the seat,
        // while the second shows Y and null.
        Assert.Equal(new object?[] { "X [ seat 3 ] ", "Y [ null ] ", "Y", true },
            Run("""
                local e = NotifyEvent('X', seat, print)
                local text = tostring(e)
                e.Type = 'Y'; e.Sender = nil
                return text, tostring(e), e.Type, e.Func == print
                """));
    }

    [Fact]
    public void A_native_error_inside_a_bound_call_reaches_the_script_with_its_message()
    {
        _host.Start(Listeners);

        // pcall turns the error into false plus a message; the last argument of find asks for a
        // plain text search, not a pattern.
        Assert.Equal(new object?[] { false, true },
            Run("local ok, e = pcall(function() centre:removeObserver('Never', alone) end) return ok, e:find('no observers registered under Never', 1, true) ~= nil"));
    }

    [Fact]
    public void A_script_listener_error_reaches_a_native_poster_and_a_script_poster()
    {
        _host.Start("NotifacitionCenter.getInstance():registerObserver('Bad', function() error('listener boom') end)");

        // A native poster by name gets the LuaScriptException itself, the event form wraps it, and
        // a script poster can catch it with pcall; the listener's text survives in all three.
        var error = Assert.Throws<LuaScriptException>(() => _centre.postNotification("Bad", 1));
        Assert.Contains("listener boom", error.Message);
        var wrapped = Assert.Throws<InvalidOperationException>(() => _centre.postNotification(new NotifyEvent("Bad", (LuaTable?)null)));
        Assert.StartsWith("Error dispatching eventBad: ", wrapped.Message);
        Assert.Contains("listener boom", wrapped.Message);

        Assert.Equal(new object?[] { false, true },
            Run("local ok, e = pcall(function() NotifacitionCenter.getInstance():postNotification('Bad') end) return ok, e:find('listener boom', 1, true) ~= nil"));
    }
}
