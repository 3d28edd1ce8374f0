namespace Zendrel.Engine.Animation;

/// <summary>One clip in a player: its time (unwrapped, in seconds), speed and wrap mode, and whether it plays.</summary>
public sealed class AnimationState
{
    /// <summary>Most loop cycles whose events one frame fires, so a huge time step cannot stall the frame.</summary>
    const int MaxCyclesPerStep = 64;

    bool _fresh;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Length => Clip.Length;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public bool Enabled { get; internal set; }
    public float Weight { get; set; } = 1f;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    internal void Begin()
    {
        Enabled = true;
        _fresh = true;
    }

    internal void Halt()
    {
        Enabled = false;
        Time = 0;
    }

    internal void Sample(SceneObject target) => Clip.SampleAnimation(target, Clip.LocalTime(Time, WrapMode));

    /// <summary>Moves the time by <paramref name="dt"/> times the speed, fires the events passed and poses the target.</summary>
    /// <returns>False when a clip that plays once has reached its end and stopped.</returns>
    internal bool Advance(SceneObject target, float dt)
    {
        var mode = Clip.Resolve(WrapMode);
        var from = Time;
        var to = Time + dt * Speed;
        bool clamps = mode is WrapMode.Once or WrapMode.ClampForever;
        if (clamps) to = Math.Clamp(to, Math.Min(from, 0), Math.Max(from, Length));
        Time = to;
        FireEvents(target, from, to, mode);
        _fresh = false;
        if (!Enabled || target.IsDestroyed) return Enabled;
        Sample(target);
        bool ended = Speed >= 0 ? to >= Length : to <= 0;
        if (mode == WrapMode.Once && ended && dt != 0)
        {
            Halt();
            return false;
        }
        return true;
    }

    void FireEvents(SceneObject target, float from, float to, WrapMode mode)
    {
        var events = Clip.Events;
        if (events.Count == 0 || (from == to && !_fresh)) return;
        float length = Length;
        bool forward = to >= from;
        float lo = Math.Min(from, to), hi = Math.Max(from, to);
        if (length <= 0 || mode is WrapMode.Once or WrapMode.ClampForever)
        {
            Fire(target, Math.Clamp(lo, 0, length), Math.Clamp(hi, 0, length), forward ? _fresh : true, forward ? true : _fresh, forward);
            return;
        }
        long first = (long)MathF.Floor(lo / length), last = (long)MathF.Floor(hi / length);
        if (last - first > MaxCyclesPerStep) (first, last) = forward ? (last - MaxCyclesPerStep, last) : (first, first + MaxCyclesPerStep);
        for (long i = 0; i <= last - first; i++)
        {
            long cycle = forward ? first + i : last - i;
            float start = cycle * length;
            float segLo = Math.Max(lo, start), segHi = Math.Min(hi, start + length);
            if (segLo > segHi) continue;
            bool includeLo = segLo > lo || (forward ? _fresh : true);
            bool includeHi = segHi < hi || (forward ? true : _fresh);
            float a = segLo - start, b = segHi - start;
            bool ascending = forward;
            if (mode == WrapMode.PingPong && cycle % 2 != 0)
            {
                (a, b) = (length - b, length - a);
                (includeLo, includeHi) = (includeHi, includeLo);
                ascending = !ascending;
            }
            Fire(target, a, b, includeLo, includeHi, ascending);
            if (!Enabled || target.IsDestroyed) return;
        }
    }

    void Fire(SceneObject target, float a, float b, bool includeA, bool includeB, bool ascending)
    {
        var due = Clip.Events.Where(e => (e.Time > a || (includeA && e.Time == a)) && (e.Time < b || (includeB && e.Time == b))).ToList();
        if (!ascending) due.Reverse();
        foreach (var e in due)
        {
            if (!Enabled || target.IsDestroyed) return;
            target.SendMessage(e.FunctionName, e.Argument);
        }
    }
}
