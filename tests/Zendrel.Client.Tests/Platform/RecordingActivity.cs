namespace Zendrel.Client.Tests;

/// <summary>A native side that records every call by name and answers from a table.</summary>
public sealed class RecordingActivity : INativeActivity
{
    public List<(string Method, object?[] Args)> Calls { get; } = [];
    public Dictionary<string, object?> Answers { get; } = [];
    /// <summary>When set, every call fails with it.</summary>
    public Exception? Failure { get; set; }

    public object? Call(string method, object?[] args)
    {
        Calls.Add((method, args));
        if (Failure != null) throw Failure;
        return Answers.GetValueOrDefault(method);
    }

    public (string Method, object?[] Args) Last => Calls[^1];

    public static void AssertCall(string method, object?[] args, (string Method, object?[] Args) call)
    {
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args);
    }
}

/// <summary>A script host whose run has a recording native side; the scripts see the bridge as <c>j</c>.</summary>
public sealed class BridgeHost : IDisposable
{
    public BridgeHost(string moduleCode = "")
    {
        Scripts = new ScriptHost();
        Scripts.Client.Run.Activity = Activity;
        Scripts.Start(moduleCode: moduleCode);
    }

    public ScriptHost Scripts { get; }
    public RecordingActivity Activity { get; } = new();

    public object?[] Run(string code) => Scripts.Lua.getLuaState()!.DoString(code) ?? [];

    /// <summary>Runs the script with the activity answering <paramref name="answer"/>: its last call is the method with
    /// the arguments, and the script's result is <paramref name="expected"/>.</summary>
    public void AssertCalls(string script, string method, object?[] args, object? answer, object? expected)
    {
        Activity.Answers[method] = answer;

        var result = Run(script);

        RecordingActivity.AssertCall(method, args, Activity.Last);
        Assert.Equal(expected, result.Length > 0 ? result[0] : null);
    }

    public void Dispose() => Scripts.Dispose();
}
