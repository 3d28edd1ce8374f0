using System.Diagnostics;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// One worker thread that downloads and extracts for the content update, one event at a time in the order
/// posted, and reports each completion and the download speed. The thread is created with the component,
/// started with it and stopped (cooperatively: running work is cancelled, then the thread is joined) when it
/// is destroyed.
/// </summary>
[LuaBind(Table = "Zendrel")]
public class ThreadManager : Manager
{
    readonly object m_lockObject = new();
    readonly Queue<ThreadEvent> events = new();

    Thread? thread;
    Action<NotiData>? func;
    readonly Stopwatch sw = new();
    Action<NotiData>? m_SyncEvent;
    AppFacade? reportFacade;
    readonly CancellationTokenSource stopping = new();
    readonly List<Task> downloads = [];

    /// <summary>
    /// Queues <paramref name="ev"/> and makes <paramref name="func"/> the completion callback of every event.
    /// The callback runs on the worker or download thread and must hand its data to the main thread.
    /// </summary>
    [LuaHide]
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        lock (m_lockObject)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    /// <summary>The scripts' form: the script function is called on the main thread, on the frame after each report.</summary>
    public void AddEvent(ThreadEvent ev, LuaFunction? func) =>
        AddEvent(ev, func == null ? null : data => MainThread.Post(() => func.Invoke(data)));

    /// <summary>True while the worker thread runs.</summary>
    internal bool IsWorkerRunning => thread?.IsAlive == true;

    protected override void Awake()
    {
        m_SyncEvent = OnSyncEvent;
        reportFacade = facade;
        thread = new Thread(OnUpdate) { IsBackground = true, Name = "ThreadManager worker" };
    }

    protected override void Start() => thread!.Start();

    protected override void OnDestroy()
    {
        stopping.Cancel();
        if (thread is { IsAlive: true }) thread.Join();
        Task[] running;
        lock (downloads) running = [.. downloads];
        try { Task.WaitAll(running); }
        catch (AggregateException) { }
        lock (m_lockObject) events.Clear();
        stopping.Dispose();
    }

    void OnUpdate()
    {
        var cancel = stopping.Token;
        while (!cancel.IsCancellationRequested)
        {
            lock (m_lockObject)
            {
                if (events.Count > 0)
                {
                    var ev = events.Dequeue();
                    try
                    {
                        switch (ev.Key)
                        {
                            case NotiConst.UPDATE_EXTRACT: OnExtractFile(ev.evParams, cancel); break;
                            case NotiConst.UPDATE_DOWNLOAD: OnDownloadFile(ev.evParams, cancel); break;
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Error("ThreadManager event " + ev.Key + " failed: " + e.Message, e);
                    }
                }
            }
            cancel.WaitHandle.WaitOne(1);
        }
    }

    void OnExtractFile(List<object> evParams, CancellationToken cancel)
    {
        Log.Warning("Thread evParams: >>" + evParams.Count);
        var zip = evParams[0].ToString()!;
        var dir = evParams[1].ToString()!;
        var id = evParams[2];
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        ZipUtil.UnzipFile(zip, dir, cancel);
        if (cancel.IsCancellationRequested) return;
        if (File.Exists(zip)) File.Delete(zip);
        m_SyncEvent!(new NotiData(NotiConst.UPDATE_EXTRACT, id));
    }

    void OnDownloadFile(List<object> evParams, CancellationToken cancel)
    {
        var url = evParams[0].ToString()!;
        var target = evParams[1].ToString()!;
        sw.Start();
        var download = new FileDownload(url, target, OnDownloadProgress);
        // The download goes on in the background; the worker takes the next event.
        var task = download.RunAsync(cancel);
        lock (downloads) downloads.Add(task);
        task.ContinueWith(t =>
        {
            lock (downloads) downloads.Remove(t);
            if (t.Exception?.InnerException is { } e && !cancel.IsCancellationRequested)
                Log.Error("download failed: " + url + ": " + e.Message);
        }, TaskScheduler.Default);
    }

    void OnDownloadProgress(FileDownload download, long received, long expected)
    {
        m_SyncEvent!(new NotiData(NotiConst.UPDATE_PROGRESS, SpeedText(received, sw.Elapsed.TotalSeconds)));
        // Each download reports its own target, so one started meanwhile cannot change what this one reports.
        if (received == expected && download.IsComplete)
        {
            sw.Reset();
            m_SyncEvent!(new NotiData(NotiConst.UPDATE_DOWNLOAD, download.TargetPath));
        }
    }

    /// <summary>The speed report: kilobytes per second with two decimals, as "12.50 kb/s".</summary>
    internal static string SpeedText(long received, double seconds)
    {
        var speed = received * (1d / 1024) / Math.Max(seconds, 1e-3);
        return string.Format(CultureInfo.InvariantCulture, "{0} kb/s", speed.ToString("0.00", CultureInfo.InvariantCulture));
    }

    void OnSyncEvent(NotiData data)
    {
        Volatile.Read(ref func)?.Invoke(data);
        reportFacade!.SendMessageCommand(data.evName, data.evParam);
    }
}
