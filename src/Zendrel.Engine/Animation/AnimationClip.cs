namespace Zendrel.Engine.Animation;

/// <summary>Curves on child paths and events at times; sampling poses the objects below a root.</summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = [];
    readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip length {length} must be 0 or more");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; set; }
    public float Length { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public void AddCurve(ClipCurve curve) => _curves.Add(curve);

    public void AddEvent(AnimationEvent animationEvent)
    {
        if (!float.IsFinite(animationEvent.Time) || animationEvent.Time < 0 || animationEvent.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), $"event '{animationEvent.FunctionName}' at {animationEvent.Time} s lies outside the clip's {Length} s");
        int at = _events.FindLastIndex(e => e.Time <= animationEvent.Time) + 1;
        _events.Insert(at, animationEvent);
    }

    /// <summary>Poses the objects below <paramref name="root"/> at <paramref name="time"/> seconds into the clip; missing paths are skipped.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        foreach (var curve in _curves)
        {
            var target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (target != null) curve.Apply(target, time);
        }
    }

    /// <summary>The clip time that state time <paramref name="time"/> shows under <paramref name="mode"/>.</summary>
    public float LocalTime(float time, WrapMode mode)
    {
        if (Length <= 0) return 0;
        switch (Resolve(mode))
        {
            case WrapMode.Loop:
                return Mod(time, Length);
            case WrapMode.PingPong:
                var t = Mod(time, 2 * Length);
                return t <= Length ? t : 2 * Length - t;
            default:
                return Math.Clamp(time, 0, Length);
        }
    }

    internal WrapMode Resolve(WrapMode mode) => mode != WrapMode.Default ? mode : WrapMode != WrapMode.Default ? WrapMode : WrapMode.Once;

    static float Mod(float value, float length)
    {
        var r = value % length;
        return r < 0 ? r + length : r;
    }
}
