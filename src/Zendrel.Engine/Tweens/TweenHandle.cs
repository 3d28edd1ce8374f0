using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tweens;

/// <summary>
/// A started tween, to set up in a chain (<c>Tween.MoveLocal(o, to, 1).SetEase(Ease.OutBack).SetDelay(0.5f)</c>).
/// Once the tween has ended the handle goes stale: its setters do nothing and <see cref="IsRunning"/> is false.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRegistry? _registry;
    readonly TweenDescriptor? _descriptor;

    internal TweenHandle(TweenRegistry registry, TweenDescriptor descriptor)
    {
        _registry = registry;
        _descriptor = descriptor;
        Id = descriptor.Id;
    }

    /// <summary>The tween's number, for <see cref="TweenRegistry.Cancel(int, bool)"/>; never 0 for a started tween.</summary>
    public int Id { get; }

    public bool IsRunning => Live != null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } d) d.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the start value is taken and the first pass begins.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is not { } d) return this;
        d.Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        d.ArmDelay();
        return this;
    }

    /// <summary>
    /// Runs <paramref name="passes"/> passes (0 or less: for ever), each from the start again or, ping-pong,
    /// back the way the last one came (there and back is two passes). The completion callback follows the last.
    /// </summary>
    public TweenHandle SetLoops(int passes, TweenLoop loop = TweenLoop.Restart)
    {
        if (Live is not { } d) return this;
        d.Passes = Math.Max(0, passes);
        d.Loop = loop;
        return this;
    }

    /// <summary>Counts real time, not time scaled by <see cref="Time.TimeScale"/>.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } d) d.Unscaled = ignore;
        return this;
    }

    /// <summary>Starts from this value instead of the one the property has when the tween begins.</summary>
    public TweenHandle SetFrom(float from) => SetFrom(new Vector4(from, 0, 0, 0));

    public TweenHandle SetFrom(Vector3 from) => SetFrom(new Vector4(from, 0));

    public TweenHandle SetFrom(Color from) => SetFrom(from.ToVector());

    public TweenHandle SetFrom(Vector4 from)
    {
        if (Live is not { } d) return this;
        d.From = from;
        d.HasFrom = true;
        return this;
    }

    /// <summary>Called once after the last pass has written its end value (never for a cancelled tween).</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        if (Live is { } d) d.OnComplete = onComplete;
        return this;
    }

    /// <summary>Ends the tween where it stands.</summary>
    public bool Cancel(bool callOnComplete = false) => Live != null && _registry!.Cancel(Id, callOnComplete);

    TweenDescriptor? Live => _descriptor != null && _registry!.IsLive(_descriptor, Id) ? _descriptor : null;
}
