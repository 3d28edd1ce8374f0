namespace Zendrel.Engine.Animation;

/// <summary>
/// Plays named clips on its object: <see cref="Play(string)"/> starts one and stops the others,
/// <see cref="CrossFade"/> blends from the playing ones into another. Each frame the playing states advance,
/// fire their events through SendMessage (a state fading out keeps firing until it stops) and pose the
/// object's children, blended by weight while more than one plays.
/// </summary>
public class Animation : Behaviour
{
    // States are the copy's own: a copied player rebuilds them from its clips when it wakes.
    [NonSerialized] readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    [NonSerialized] readonly List<AnimationState> _order = [];
    [NonSerialized] readonly PoseBlend _blend = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and at start when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;

    /// <summary>The clips of the player, each under its own name.</summary>
    public AnimationClip[] Clips = [];

    public bool PlayAutomatically = true;
    /// <summary>Wrap mode given to states added from now on; Default leaves each clip's own.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    public AnimationState? this[string name]
    {
        get
        {
            AddListedClips();
            return _states.GetValueOrDefault(name);
        }
    }

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            AddListedClips();
            return _order;
        }
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var state in _order)
                if (state.Enabled) return true;
            return false;
        }
    }

    public int GetClipCount() => States.Count;

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        RemoveClip(name);
        var state = new AnimationState(name, clip) { WrapMode = WrapMode };
        _states[name] = state;
        _order.Add(state);
    }

    public void RemoveClip(string name)
    {
        if (_states.Remove(name, out var state)) _order.Remove(state);
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays the named state from its current time and stops every other one.</summary>
    public bool Play(string name)
    {
        if (this[name] is not { } state) return false;
        foreach (var other in _order)
            if (other != state && other.Enabled) other.Halt();
        if (!state.Enabled) state.Begin();
        else state.Settle();
        return true;
    }

    /// <summary>
    /// Fades the named state in over <paramref name="fadeLength"/> seconds (from its current time, or from the
    /// start when it was stopped) while every other playing state fades out and then stops.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0) return Play(name);
        if (this[name] is not { } state) return false;
        foreach (var other in _order)
            if (other != state && other.Enabled) other.FadeTo(0, fadeLength);
        if (!state.Enabled)
        {
            state.Begin();
            state.Weight = 0;
        }
        state.FadeTo(1, fadeLength);
        return true;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var state in _order) state.Halt();
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var state)) state.Halt();
    }

    /// <summary>Poses the object as the playing states stand now, firing no events.</summary>
    public void Sample()
    {
        AnimationState? only = null;
        int blended = 0;
        foreach (var state in _order)
        {
            if (!state.Enabled || state.Weight <= 0) continue;
            only = state;
            blended++;
        }
        if (blended == 1)
        {
            only!.Sample(SceneObject);
            return;
        }
        if (blended == 0) return;
        _blend.Clear();
        foreach (var state in _order)
            if (state.Enabled && state.Weight > 0) state.AddTo(_blend, SceneObject);
        _blend.Write();
    }

    protected override void Awake() => AddListedClips();

    protected override void Start()
    {
        if (PlayAutomatically) Play();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Events may play, stop or add clips; states added meanwhile start moving next frame.
        int count = _order.Count;
        for (int i = 0; i < count && i < _order.Count; i++)
        {
            if (IsDestroyed) return;
            var state = _order[i];
            if (state.Enabled) state.Step(SceneObject, dt);
        }
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        Sample();
        foreach (var state in _order)
            if (state.Enabled && state.Ended) state.Halt();
    }

    void AddListedClips()
    {
        if (Clip != null && !_states.ContainsKey(Clip.Name)) AddClip(Clip, Clip.Name);
        foreach (var clip in Clips ?? [])
            if (clip != null && !_states.ContainsKey(clip.Name)) AddClip(clip, clip.Name);
    }
}
