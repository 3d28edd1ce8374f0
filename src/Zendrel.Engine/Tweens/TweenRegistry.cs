namespace Zendrel.Engine.Tweens;

/// <summary>
/// The running tweens of one host, moved on once per frame after the coroutines. Descriptors are pooled and
/// the active list is walked in order of creation, so a frame of running tweens allocates nothing. A tween whose
/// object (or driven component) is destroyed ends quietly; a cancelled one ends without its completion callback
/// unless asked.
/// </summary>
public sealed class TweenRegistry
{
    readonly FrameTime _time;
    readonly List<TweenDescriptor> _active = new(64);
    readonly Stack<TweenDescriptor> _pool = new();
    readonly Dictionary<int, TweenDescriptor> _byId = [];
    int _lastId;

    internal TweenRegistry(FrameTime time) => _time = time;

    /// <summary>Tweens that have not ended.</summary>
    public int Count => _byId.Count;

    public bool IsTweening(int id) => _byId.ContainsKey(id);

    /// <summary>Whether a tween owned by <paramref name="owner"/> is running.</summary>
    public bool IsTweening(SceneObject owner)
    {
        foreach (var d in _active)
            if (!d.Dead && d.Owner == owner) return true;
        return false;
    }

    /// <summary>Ends the tween <paramref name="id"/>; false when it was not running.</summary>
    public bool Cancel(int id, bool callOnComplete = false)
    {
        if (!_byId.TryGetValue(id, out var d)) return false;
        End(d, callOnComplete);
        return true;
    }

    /// <summary>Ends every tween owned by <paramref name="owner"/>; gives how many.</summary>
    public int Cancel(SceneObject owner, bool callOnComplete = false)
    {
        int ended = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var d = _active[i];
            if (d.Dead || d.Owner != owner) continue;
            End(d, callOnComplete);
            ended++;
        }
        return ended;
    }

    /// <summary>Ends every running tween.</summary>
    public void CancelAll(bool callOnComplete = false)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].Dead) End(_active[i], callOnComplete);
    }

    internal TweenDescriptor Start(TweenProperty property, SceneObject? owner, float duration)
    {
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"tween time {duration} is not a number of seconds");
        var d = _pool.Count > 0 ? _pool.Pop() : new TweenDescriptor();
        do _lastId = _lastId == int.MaxValue ? 1 : _lastId + 1;
        while (_byId.ContainsKey(_lastId));
        d.Id = _lastId;
        d.Property = property;
        d.Owner = owner;
        d.Duration = Math.Max(0, duration);
        d.CreatedFrame = _time.FrameCount;
        d.ArmDelay();
        _byId.Add(d.Id, d);
        _active.Add(d);
        return d;
    }

    internal bool IsLive(TweenDescriptor d, int id) => d.Id == id && !d.Dead;

    /// <summary>Moves every tween on by this frame's time; those started meanwhile wait for the next frame.</summary>
    internal void Update()
    {
        int count = _active.Count;
        if (count == 0) return;
        float scaled = _time.DeltaTime, unscaled = _time.UnscaledDeltaTime;
        int frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var d = _active[i];
            if (d.Dead) continue;
            if (d.TargetGone)
            {
                End(d, callOnComplete: false);
                continue;
            }
            bool done;
            try
            {
                done = d.Advance(d.Unscaled ? unscaled : scaled, frame);
            }
            catch (Exception e)
            {
                Log.Error($"tween {d.Id} ({d.Property}{OwnerText(d)}) failed and was ended: {e.Message}", e);
                End(d, callOnComplete: false);
                continue;
            }
            if (done) End(d, callOnComplete: true);
        }
        Compact();
    }

    void End(TweenDescriptor d, bool callOnComplete)
    {
        var onComplete = callOnComplete ? d.OnComplete : null;
        var what = onComplete == null ? null : $"{d.Property}{OwnerText(d)}";
        d.Dead = true;
        _byId.Remove(d.Id);
        // The descriptor stays in the list until the next compaction, so it drops what it holds now.
        d.Owner = null;
        d.Material = null;
        d.OnComplete = null;
        d.OnFloat = null;
        d.OnVector = null;
        if (onComplete == null) return;
        try { onComplete(); }
        catch (Exception e) { Log.Error($"the completion callback of a tween ({what}) failed: {e.Message}", e); }
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var d = _active[i];
            if (d.Dead)
            {
                d.Reset();
                _pool.Push(d);
            }
            else _active[kept++] = d;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    static string OwnerText(TweenDescriptor d) => d.Owner == null ? "" : $" on '{d.Owner.Name}'";
}
