namespace Zendrel.Engine.UI;

public enum UITweenStyle { Once, Loop, PingPong }

/// <summary>
/// Moves one property from a start to an end value over <see cref="Duration"/> seconds (unscaled unless told
/// otherwise) along an easing curve, once, looping or back and forth. A finished one-shot tween disables itself.
/// </summary>
public abstract class UITweener : Behaviour
{
    public float Duration = 1;
    public float Delay;
    public Ease Method = Ease.Linear;
    public UITweenStyle Style = UITweenStyle.Once;
    public bool IgnoreTimeScale = true;
    public readonly List<Action> OnFinished = [];

    private float _factor;
    private float _direction = 1;
    private float _delayLeft;

    /// <summary>Progress from 0 (start) to 1 (end), before easing.</summary>
    public float Factor => _factor;
    public bool IsForward => _direction > 0;

    /// <summary>Starts or restarts a tween of type T on <paramref name="target"/> from its progress 0.</summary>
    protected static T Begin<T>(SceneObject target, float duration) where T : UITweener, new()
    {
        var tween = target.GetComponent<T>() ?? target.AddComponent<T>();
        tween.Duration = duration;
        tween.Style = UITweenStyle.Once;
        tween._factor = 0;
        tween._direction = 1;
        tween._delayLeft = tween.Delay = 0;
        tween.Enabled = true;
        if (duration <= 0)
        {
            tween._factor = 1;
            tween.Finish();
        }
        return tween;
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Runs from the current progress towards the end (forward) or the start.</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        _delayLeft = Delay;
        Enabled = true;
    }

    /// <summary>Puts the property at the start of the current direction.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0 : 1;
        Sample(_factor);
    }

    /// <summary>Sets the property for progress <paramref name="factor"/>.</summary>
    public void Sample(float factor) => OnUpdate(Easing.Evaluate(Method, factor));

    protected abstract void OnUpdate(float eased);

    protected override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        _factor += Duration > 0 ? _direction * dt / Duration : _direction;
        switch (Style)
        {
            case UITweenStyle.Once when _factor >= 1 || _factor <= 0:
                _factor = Math.Clamp(_factor, 0, 1);
                Finish();
                return;
            case UITweenStyle.Loop when _factor > 1:
                _factor -= MathF.Floor(_factor);
                break;
            case UITweenStyle.PingPong:
                if (_factor > 1) { _factor = 2 - _factor; _direction = -1; }
                else if (_factor < 0) { _factor = -_factor; _direction = 1; }
                break;
        }
        Sample(_factor);
    }

    private void Finish()
    {
        Sample(_factor);
        Enabled = false;
        UICallbacks.Invoke(OnFinished, $"tween on '{SceneObject.Name}'");
    }
}
