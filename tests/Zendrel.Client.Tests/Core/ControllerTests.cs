/*
 * Checks how Controller routes a message by its name: to a registered command class if there is
 * one, otherwise to the views subscribed to that name. Commands are registered as types, views as
 * objects. The recording classes note what reached them, and xUnit builds a new test object per
 * test, so each test begins a new ClientRun.
 */
namespace Zendrel.Client.Tests;

public class ControllerTests
{
    public ControllerTests() => ClientRun.Begin();

    sealed class RecordingView : IView
    {
        public List<string> Received { get; } = [];
        public void OnMessage(IMessage message) => Received.Add(message.Name);
    }

    sealed class RecordingCommand : ICommand
    {
        /// <summary>
        /// Static because the controller is given the type and the test never holds the instance.
        /// It outlives a test, so tests that read it clear it first.
        /// </summary>
        public static List<string> Executed { get; } = [];
        public void Execute(IMessage message) => Executed.Add(message.Name);
    }

    sealed class RegisteringCommand : ICommand
    {
        /// <summary>
        /// Changes the command table and dispatches again from inside a dispatch, which would fail
        /// if the controller were still walking that table or blocked nested calls.
        /// </summary>
        public void Execute(IMessage message)
        {
            Controller.Instance.RegisterCommand("registered-inside", typeof(RecordingCommand));
            Controller.Instance.ExecuteCommand(new Message("registered-inside"));
        }
    }

    [Fact]
    public void A_view_is_registered_once_per_name_and_stays_registered_when_emptied()
    {
        var controller = Controller.Instance;
        var view = new RecordingView();
        // The repeated "a" counts once, so one message adds one entry to Received.
        controller.RegisterViewCommand(view, ["a", "a", "b"]);
        controller.ExecuteCommand(new Message("a"));
        Assert.Equal(["a"], view.Received);

        controller.RemoveViewCommand(view, ["a", "b"]);
        controller.ExecuteCommand(new Message("a"));
        controller.ExecuteCommand(new Message("b"));
        Assert.Equal(["a"], view.Received);

        // Removing the last name doesn't shut the view out: it can subscribe again, and "b"
        // becomes its second entry.
        controller.RegisterViewCommand(view, ["b"]);
        controller.ExecuteCommand(new Message("b"));
        Assert.Equal(["a", "b"], view.Received);
    }

    [Fact]
    public void A_name_that_is_both_a_command_and_a_view_subscription_reaches_only_the_command()
    {
        RecordingCommand.Executed.Clear();
        var controller = Controller.Instance;
        var view = new RecordingView();
        controller.RegisterViewCommand(view, ["both"]);
        controller.RegisterCommand("both", typeof(RecordingCommand));

        controller.ExecuteCommand(new Message("both"));

        Assert.Equal(["both"], RecordingCommand.Executed);
        Assert.Empty(view.Received);
    }

    [Fact]
    public void Unknown_names_and_non_command_classes_are_dropped_silently()
    {
        var controller = Controller.Instance;
        // List<int> isn't an ICommand. Registration accepts it and HasCommand reports it, but
        // dispatching the name does nothing.
        controller.RegisterCommand("not-a-command", typeof(List<int>));
        controller.ExecuteCommand(new Message("not-a-command"));
        controller.ExecuteCommand(new Message("nobody"));
        Assert.True(controller.HasCommand("not-a-command"));
        controller.RemoveCommand("not-a-command");
        Assert.False(controller.HasCommand("not-a-command"));
    }

    [Fact]
    public void A_command_may_register_and_dispatch_while_it_runs()
    {
        RecordingCommand.Executed.Clear();
        Controller.Instance.RegisterCommand("outer", typeof(RegisteringCommand));
        Controller.Instance.ExecuteCommand(new Message("outer"));
        Assert.Equal(["registered-inside"], RecordingCommand.Executed);
    }

    [Fact]
    public void Views_are_called_on_the_thread_that_sends()
    {
        var view = new ThreadView();
        Controller.Instance.RegisterViewCommand(view, [NotiConst.UPDATE_PROGRESS]);
        var worker = new Thread(() => AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "50%"));
        worker.Start();
        worker.Join();
        // The view runs inside the send call, not on a later frame, so a view must cope with calls
        // from worker threads. Join lets the test read ThreadId after the write.
        Assert.Equal(worker.ManagedThreadId, view.ThreadId);
    }

    sealed class ThreadView : IView
    {
        public int ThreadId;
        public void OnMessage(IMessage message) => ThreadId = Environment.CurrentManagedThreadId;
    }

    [Theory]
    [InlineData(null, null, "Notification Name: x\nBody:null\nType:null")]
    [InlineData(42, null, "Notification Name: x\nBody:42\nType:null")]
    [InlineData("b", "t", "Notification Name: x\nBody:b\nType:t")]
    public void Message_text(object? body, string? type, string expected) =>
        Assert.Equal(expected, new Message("x", body, type).ToString());
}
