namespace Zendrel.Engine.Bundles;

/// <summary>
/// A bundle loading over frames on the main thread. Coroutines can yield it; it is done when the bundle is
/// ready or the data proved invalid (then <see cref="AssetBundle"/> is null and <see cref="Error"/> says why).
/// </summary>
public sealed class AssetBundleCreateRequest : IYieldInstruction
{
    readonly byte[]? _data;
    BundleReader? _reader;
    Action<AssetBundleCreateRequest>? _completed;

    internal AssetBundleCreateRequest(byte[]? data, string source)
    {
        _data = data;
        Source = source;
    }

    public string Source { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public AssetBundle? AssetBundle { get; private set; }
    public string? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Called once when the request is done; at once when it already is.</summary>
    public event Action<AssetBundleCreateRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal static AssetBundleCreateRequest Failed(string source, string error)
    {
        var request = new AssetBundleCreateRequest(null, source);
        request.Fail(error);
        return request;
    }

    /// <summary>Reads the manifest at once; the files follow one step a frame, or all now when no host runs.</summary>
    internal void Begin()
    {
        try
        {
            _reader = new BundleReader(_data!, Source);
        }
        catch (BundleException e)
        {
            Fail(e.Message);
            return;
        }
        if (EngineHost.Current == null)
        {
            Finish();
            return;
        }
        MainThread.Post(Step);
    }

    void Step()
    {
        try
        {
            _reader!.Step();
            Progress = Math.Min(_reader.Progress, 0.99f);
            if (_reader.IsDone) Finish();
            else MainThread.Post(Step);
        }
        catch (BundleException e)
        {
            _reader?.Dispose();
            Fail(e.Message);
        }
    }

    void Finish()
    {
        var reader = _reader!;
        try
        {
            AssetBundle = new AssetBundle(BundleContent.Read(reader));
        }
        catch (BundleException e)
        {
            reader.Dispose();
            Fail(e.Message);
            return;
        }
        reader.Dispose();
        Complete();
    }

    void Fail(string error)
    {
        Error = error;
        Log.Error(error);
        Complete();
    }

    void Complete()
    {
        _reader = null;
        Progress = 1f;
        IsDone = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}
