/*
 * Gives worker tests a running ThreadManager, a temporary folder and two records of what comes
 * back. Post queues an event whose callback lands in Record, while the controller hands the three
 * registered notifications to OnMessage. Both append under a lock, because reports can arrive on a
 * thread other than the test's.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A started <see cref="ThreadManager"/> on a client host, recording its callback and its facade messages.</summary>
public sealed class WorkerRig : IDisposable, IView
{
    readonly List<(string Name, object? Param)> callbacks = [];
    readonly List<(string Name, object? Body)> messages = [];

    public WorkerRig()
    {
        Client = new ClientHost();
        Folder = Directory.CreateTempSubdirectory("zendrel-worker-").FullName;
        Controller.Instance.RegisterViewCommand(this, [NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS]);
        Manager = new SceneObject("workers").AddComponent<ThreadManager>();
        Client.Step();
    }

    public ClientHost Client { get; }
    public ThreadManager Manager { get; }
    public string Folder { get; }

    /// <summary>Runs on the reporting thread before the report is recorded.</summary>
    public Action<NotiData>? OnReport;

    public IReadOnlyList<(string Name, object? Param)> Callbacks
    {
        // Copies under the lock, so a test can enumerate the result while further reports are
        // being added.
        get { lock (callbacks) return [.. callbacks]; }
    }

    public IReadOnlyList<(string Name, object? Body)> Messages
    {
        get { lock (messages) return [.. messages]; }
    }

    public IEnumerable<string> LogLines => Client.Log.Entries.Select(e => e.Message);

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Post(string key, params object[] parameters) =>
        Manager.AddEvent(new ThreadEvent { Key = key, evParams = [.. parameters] }, Record);

    void Record(NotiData data)
    {
        // The hook runs outside the lock, so one that blocks does not hold up a test reading
        // Callbacks.
        OnReport?.Invoke(data);
        lock (callbacks) callbacks.Add((data.evName, data.evParam));
    }

    public void OnMessage(IMessage message)
    {
        lock (messages) messages.Add((message.Name, message.Body));
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted only after the client has been shut down.
        Client.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
