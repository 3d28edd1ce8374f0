/*
 * Checks the rules of the notification centre: registering under a key, removing one listener or a
 * whole key, and posting by name or by NotifyEvent. The centre is shared, so the constructor and
 * Dispose clear it around each test. Listen adds listeners that write to _calls, which shows who
 * ran, in what order and with what.
 */
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class NotificationCenterTests : IDisposable
{
    readonly NotifacitionCenter _centre = NotifacitionCenter.getInstance();
    readonly List<string> _calls = [];

    public NotificationCenterTests() => _centre.removeAllObservers();

    public void Dispose() => _centre.removeAllObservers();

    /// <summary>
    /// Keeps a null array apart from an empty one: they read "A null" and "A()", while 1 and 2 read
    /// "A(1,2)". The returned delegate is the handle removeObserver needs.
    /// </summary>
    EventListenerDelegate Listen(string key, string name) =>
        _centre.registerObserver(key, args => _calls.Add(name + (args == null ? " null" : "(" + string.Join(",", args) + ")")));

    [Fact]
    public void Listeners_run_in_registration_order_each_with_the_arguments()
    {
        Listen("X", "A");
        Listen("X", "B");
        Listen("Other", "C");

        _centre.postNotification("X", 1, 2);

        Assert.Equal(["A(1,2)", "B(1,2)"], _calls);
    }

    [Fact]
    public void A_native_listener_gets_null_for_a_null_argument_array_and_its_own_copy_otherwise()
    {
        List<object?>? received = [];
        _centre.registerObserver("X", args => received = args);
        object?[] posted = [1, "two"];

        // A bare null is taken as the argument array itself, not as an array holding one null, so
        // the listener gets null.
        _centre.postNotification("X", null);
        Assert.Null(received);

        _centre.postNotification("X", posted);
        received![0] = "changed";
        Assert.Equal([1, "two"], posted);
    }

    [Fact]
    public void Removal_drops_one_listener_and_keeps_the_entry()
    {
        var a = Listen("X", "A");
        var b = Listen("X", "B");

        // With A gone just B hears the first post, and with B gone the second reaches nobody. The
        // key stays with an empty chain, so removing A again is no error.
        _centre.removeObserver("X", a);
        _centre.postNotification("X");
        _centre.removeObserver("X", b);
        _centre.postNotification("X");
        _centre.removeObserver("X", a);

        Assert.Equal(["B()"], _calls);
    }

    [Fact]
    public void Removing_under_a_name_never_registered_is_an_error_but_removing_the_whole_name_is_not()
    {
        var a = Listen("X", "A");

        Assert.Throws<KeyNotFoundException>(() => _centre.removeObserver("Y", a));
        _centre.removeObserver("Y");
        _centre.removeObserver("X");
        _centre.postNotification("X");

        Assert.Empty(_calls);
        // Removing the whole name drops its entry, so X now behaves like a key that was never
        // registered.
        Assert.Throws<KeyNotFoundException>(() => _centre.removeObserver("X", a));
    }

    [Fact]
    public void The_chain_is_taken_when_posting()
    {
        EventListenerDelegate? b = null;
        // The first post runs the chain as it stood, so B is still called after A removes it, and
        // the new C waits for the second post. The C added during that second post isn't heard
        // either.
        _centre.registerObserver("X", _ =>
        {
            _calls.Add("A");
            _centre.removeObserver("X", b!);
            Listen("X", "C");
        });
        b = Listen("X", "B");

        _centre.postNotification("X");
        _calls.Add("|");
        _centre.postNotification("X");

        Assert.Equal(["A", "B()", "|", "A", "C()"], _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_dispatch_unwrapped_for_names_and_wrapped_for_event_objects()
    {
        var boom = new InvalidOperationException("boom");
        _centre.registerObserver("X", _ => throw boom);
        Listen("X", "after");

        // Posting by name lets the listener's own exception object through; the event form wraps
        // it and keeps it as InnerException.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => _centre.postNotification("X", 1)));
        var wrapped = Assert.Throws<InvalidOperationException>(() => _centre.postNotification(new NotifyEvent("X", (LuaTable?)null)));

        Assert.StartsWith("Error dispatching eventX: boom ", wrapped.Message);
        // Finding the test's name in the message shows that it carries the listener's stack trace
        // as well as its text.
        Assert.Contains(nameof(A_failing_listener_stops_the_dispatch_unwrapped_for_names_and_wrapped_for_event_objects), wrapped.Message);
        Assert.Same(boom, wrapped.InnerException);
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_event_object_form_posts_an_empty_argument_array_and_nothing_for_an_empty_chain()
    {
        var a = Listen("X", "A");

        _centre.postNotification(new NotifyEvent("X", (LuaTable?)null));
        _centre.removeObserver("X", a);
        _centre.postNotification(new NotifyEvent("X", (LuaTable?)null));
        _centre.postNotification(new NotifyEvent("Never", (LuaTable?)null));

        Assert.Equal(["A()"], _calls);
    }

    [Fact]
    public void An_event_without_a_sender_reads_as_its_key_and_null()
    {
        var evt = new NotifyEvent("X", null, null);

        Assert.Equal("X [ null ] ", evt.ToString());
        evt.Type = "Y";
        Assert.Equal("Y [ null ] ", evt.ToString());
    }
}
