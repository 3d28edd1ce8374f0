namespace Zendrel.Engine.Animation;

/// <summary>
/// One clip in a player: its time (unwrapped, in seconds), speed, wrap mode and blend weight, and whether it
/// plays. The nodes its curves drive are looked up once and kept; a destroyed one is looked up again, a
/// missing one at the next start.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Most loop cycles whose events one frame fires, so a huge time step cannot stall the frame.</summary>
    const int MaxCyclesPerStep = 64;

    bool _fresh;
    bool _ended;
    float _fadeTarget = 1;
    float _fadeSpeed;
    Transform?[] _bindings = [];
    Transform? _boundRoot;
    bool _findMissing;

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

    /// <summary>Share of the pose while states blend (relative to the other playing states); a cross-fade moves it.</summary>
    public float Weight { get; set; } = 1f;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Whether the state has reached the end of a clip that plays once, or faded out, this frame.</summary>
    internal bool Ended => _ended;

    internal void Begin()
    {
        Enabled = true;
        _fresh = true;
        _ended = false;
        _findMissing = true;
        Settle();
    }

    internal void Halt()
    {
        Enabled = false;
        Time = 0;
        _ended = false;
        Settle();
    }

    /// <summary>Full weight, no fade under way.</summary>
    internal void Settle()
    {
        Weight = _fadeTarget = 1;
        _fadeSpeed = 0;
    }

    /// <summary>Moves the weight to <paramref name="target"/> over <paramref name="seconds"/>; a state faded to 0 stops.</summary>
    internal void FadeTo(float target, float seconds)
    {
        _fadeTarget = target;
        _fadeSpeed = seconds > 0 ? MathF.Abs(target - Weight) / seconds : float.PositiveInfinity;
        if (_fadeSpeed == 0) _fadeSpeed = float.PositiveInfinity;
    }

    internal void Sample(SceneObject target)
    {
        Bind(target);
        float time = Clip.LocalTime(Time, WrapMode);
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
            if (_bindings[i] is { } node) curves[i].Apply(node, time);
    }

    /// <summary>Adds this state's pose, by its weight, to <paramref name="blend"/>.</summary>
    internal void AddTo(PoseBlend blend, SceneObject target)
    {
        Bind(target);
        float time = Clip.LocalTime(Time, WrapMode);
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            if (_bindings[i] is not { } node) continue;
            var curve = curves[i];
            if (curve.Property == ClipProperty.Rotation) blend.AddRotation(node, curve.EvaluateRotation(time), Weight);
            else blend.Add(node, curve.Property, curve.Evaluate(time), Weight);
        }
    }

    /// <summary>Moves the time by <paramref name="dt"/> times the speed, fires the events passed and poses the target.</summary>
    /// <returns>False when a clip that plays once has reached its end (or the state faded out) and stopped.</returns>
    internal bool Advance(SceneObject target, float dt)
    {
        Step(target, dt);
        if (!Enabled || target.IsDestroyed) return Enabled;
        Sample(target);
        if (!_ended) return true;
        Halt();
        return false;
    }

    /// <summary>Moves the time and the fade, and fires the events passed; <see cref="Ended"/> tells whether the state is done.</summary>
    internal void Step(SceneObject target, float dt)
    {
        var mode = Clip.Resolve(WrapMode);
        var from = Time;
        var to = Time + dt * Speed;
        bool clamps = mode is WrapMode.Once or WrapMode.ClampForever;
        if (clamps) to = Math.Clamp(to, Math.Min(from, 0), Math.Max(from, Length));
        Time = to;
        FireEvents(target, from, to, mode);
        _fresh = false;
        if (!Enabled) return;
        bool atEnd = Speed >= 0 ? to >= Length : to <= 0;
        if (mode == WrapMode.Once && atEnd && dt != 0) _ended = true;
        if (_fadeSpeed > 0)
        {
            Weight = _fadeTarget > Weight ? MathF.Min(_fadeTarget, Weight + _fadeSpeed * dt) : MathF.Max(_fadeTarget, Weight - _fadeSpeed * dt);
            if (Weight == _fadeTarget)
            {
                _fadeSpeed = 0;
                if (_fadeTarget <= 0) _ended = true;
            }
        }
    }

    /// <summary>Finds the node of each curve: all of them for a new root, else those destroyed since, and at a start those missing.</summary>
    void Bind(SceneObject target)
    {
        var root = target.Transform;
        var curves = Clip.Curves;
        bool all = _boundRoot != root || _bindings.Length != curves.Count;
        if (all) _bindings = new Transform?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var node = _bindings[i];
            if (!all && (node is { IsDestroyed: false } || (node == null && !_findMissing))) continue;
            _bindings[i] = curves[i].Path.Length == 0 ? root : root.Find(curves[i].Path);
        }
        _boundRoot = root;
        _findMissing = false;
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
        var events = Clip.Events;
        int count = events.Count;
        for (int k = 0; k < count; k++)
        {
            int index = ascending ? k : count - 1 - k;
            if (index >= events.Count) continue;
            var e = events[index];
            bool due = (e.Time > a || (includeA && e.Time == a)) && (e.Time < b || (includeB && e.Time == b));
            if (!due) continue;
            if (!Enabled || target.IsDestroyed) return;
            target.SendMessage(e.FunctionName, e.Argument);
        }
    }
}
