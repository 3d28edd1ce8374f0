using System.Collections;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Tweens;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A vertical reel of ball sprites (children "AL1_01" to "AL1_011") that spins and settles on a country shown by
/// "AL1_04". <see cref="StartRotate"/> drops the reel in and spins it blurred, then slows it with sharp sprites
/// to a stop; <see cref="StopRotate"/> ends it early on the same country.
/// </summary>
[LuaBind]
public class FootBallItem : Behaviour
{
    public enum SpeedType { NONE = 0, SPEEDUP = 1, NORMAL = 2, SPEEDDOWN = 3 }

    static readonly string[] Countries =
    [
        "Football_ESP", "Football_GER", "Football_FRA", "Football_ENT", "Football_SWI", "Football_COL", "Football_AUS",
        "Football_JPN", "Football_RUS", "Football_KOR", "Football_ARG", "Football_BRA", "Football_CFA", "Football_FIFA",
    ];
    static readonly string[] Blurred = [.. Countries.Select(c => c + "_B")];

    const string ReelChild = "AL1_0";
    const int ReelCount = 11, ResultChild = 4, StopFrames = 10;
    const float DropY = -1200, DropTime = 1, RestY = -384, ReelLength = 1280;
    const float TickGap = 0.45f, AfterTicks = 0.05f, SilentWait = 0.98f, NormalTickGap = 0.25f, SlowTickGap = 0.3f;

    /// <summary>Whether the reel's ticks sound.</summary>
    public bool IsAudio = true;
    /// <summary>The tick.</summary>
    public AudioClip? clip;
    /// <summary>Units a frame when the spin starts.</summary>
    [LuaHide] public float speedUpTest = 64;
    /// <summary>Frames spun at full speed before slowing.</summary>
    [LuaHide] public int normalCount = 74;
    /// <summary>The slowest speed: reaching it stops the reel.</summary>
    [LuaHide] public float speeddownTest = 5;
    /// <summary>Seconds of the settle into place once stopped.</summary>
    [LuaHide] public float speeddownTime = 1.5f;

    readonly Random _random = new();
    readonly UISprite?[] _reel = new UISprite?[ReelCount];
    SpeedType _phase;
    int _country;
    bool _stopped = true;
    bool _moving;
    float _speed, _offset, _sinceTick;
    int _frames;
    Coroutine? _starting;
    LuaTable? _callbackTable;
    LuaFunction? _callback;

    [LuaHide]
    public FootBallItem() { }

    [LuaHide] public SpeedType Phase => _phase;

    /// <summary>Spins the reel to the country of <paramref name="id"/> (0 to 13).</summary>
    public void StartRotate(int id)
    {
        if (!IsCountry(id)) return;
        if (_starting != null) StopCoroutine(_starting);
        _starting = StartCoroutine(StartRotateRoutine(id));
    }

    /// <summary>Ends the spin early: after a few frames the reel rests on the country, without the settle.</summary>
    public void StopRotate()
    {
        if (_stopped) return;
        _stopped = true;
        if (_starting != null) StopCoroutine(_starting);
        _starting = null;
        StartCoroutine(StopRotateRoutine());
    }

    /// <summary>Marks this as the last reel: when it settles, <paramref name="func"/> gets <paramref name="table"/>.</summary>
    public void SetLastBallCallBackFunc(LuaTable? table, LuaFunction? func)
    {
        _callbackTable?.Dispose();
        _callback?.Dispose();
        (_callbackTable, _callback) = (table, func);
    }

    /// <summary>The drop, the opening ticks and the start of the spin.</summary>
    public IEnumerator StartRotateRoutine(int id)
    {
        if (!IsCountry(id)) yield break;
        _stopped = false;
        _country = id;
        _phase = SpeedType.SPEEDUP;
        Tween.MoveLocal(SceneObject, WithY(DropY), DropTime).SetEase(Ease.InQuart);
        if (IsAudio)
        {
            Tick();
            yield return new WaitForSeconds(TickGap);
            Tick();
            yield return new WaitForSeconds(AfterTicks);
        }
        else yield return new WaitForSeconds(SilentWait);
        _starting = null;
        if (_stopped) yield break;
        Fill(Blurred);
        // The spin takes the reel from wherever the drop has brought it.
        Tween.Cancel(SceneObject);
        (_speed, _offset, _frames, _sinceTick) = (speedUpTest, -Transform.LocalPosition.Y, 0, 0);
        _phase = SpeedType.NORMAL;
        _moving = true;
    }

    /// <summary>Waits a few frames, drops the tweens and rests the reel on the country.</summary>
    public IEnumerator StopRotateRoutine()
    {
        for (int i = 0; i < StopFrames; i++) yield return null;
        Tween.Cancel(SceneObject);
        yield return null;
        _moving = false;
        _phase = SpeedType.NONE;
        ShowCountry();
        Transform.LocalPosition = WithY(RestY);
    }

    protected override void Awake()
    {
        for (int i = 0; i < ReelCount; i++)
            _reel[i] = Transform.Find(ReelChild + (i + 1))?.SceneObject.GetComponent<UISprite>();
    }

    protected override void Update()
    {
        if (!_moving) return;
        if (_phase == SpeedType.NORMAL && ++_frames > normalCount)
        {
            _phase = SpeedType.SPEEDDOWN;
            Fill(Countries);
            ShowCountry();
        }
        else if (_phase == SpeedType.SPEEDDOWN && --_speed <= speeddownTest)
        {
            Settle();
            return;
        }
        _offset = (_offset + _speed) % ReelLength;
        Transform.LocalPosition = WithY(-_offset);
        _sinceTick += Time.DeltaTime;
        if (_sinceTick >= (_phase == SpeedType.SPEEDDOWN ? SlowTickGap : NormalTickGap))
        {
            _sinceTick = 0;
            Tick();
        }
    }

    protected override void OnDestroy() => SetLastBallCallBackFunc(null, null);

    void Settle()
    {
        _moving = false;
        _phase = SpeedType.NONE;
        _stopped = true;
        Tween.MoveLocal(SceneObject, WithY(RestY), speeddownTime).SetEase(Ease.OutExpo);
        Tick();
        if (_callback == null) return;
        try
        {
            if (_callbackTable != null) _callback.Invoke(_callbackTable);
            else _callback.Invoke();
        }
        catch (LuaScriptException e)
        {
            Log.Error($"FootBallItem on '{SceneObject.Name}': the last-ball callback failed: {e.Message}");
        }
    }

    bool IsCountry(int id)
    {
        if ((uint)id < Countries.Length) return true;
        Log.Error($"FootBallItem on '{SceneObject.Name}': no country {id}");
        return false;
    }

    /// <summary>Random sprites of <paramref name="names"/> (indices 1 to 11) on the whole reel.</summary>
    void Fill(string[] names)
    {
        foreach (var sprite in _reel)
            if (sprite != null) sprite.SpriteName = names[_random.Next(1, 12)];
    }

    void ShowCountry()
    {
        if (_reel[ResultChild - 1] is { } result) result.SpriteName = Countries[_country];
    }

    void Tick()
    {
        if (!IsAudio || clip == null) return;
        (GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>()).PlayOneShot(clip);
    }

    Vector3 WithY(float y) => Transform.LocalPosition with { Y = y };
}
