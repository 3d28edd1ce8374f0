namespace Zendrel.Engine.Animation;

/// <summary>
/// Plays one state of its controller at a time: the first clip at start, then whichever <see cref="Play"/> names.
/// Events go to the object's components as with <see cref="Animation"/>.
/// </summary>
public class Animator : Behaviour
{
    [NonSerialized] AnimationState? _current;

    public AnimatorController? Controller { get; set; }

    /// <summary>Sets the controller from a list of clips (as templates give it).</summary>
    public AnimationClip[] Clips
    {
        get => Controller?.AnimationClips ?? [];
        set => Controller = new AnimatorController("", value ?? []);
    }

    public float Speed = 1f;

    public string? CurrentStateName => _current?.Name;

    public AnimationState? CurrentState => _current;

    /// <summary>Starts the state of the clip named <paramref name="stateName"/> at a fraction of its length.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var clip = Controller?.AnimationClips.FirstOrDefault(c => c.Name == stateName);
        if (clip == null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no state '{stateName}'");
            return false;
        }
        _current = new AnimationState(stateName, clip) { WrapMode = clip.WrapMode == WrapMode.Default ? WrapMode.ClampForever : clip.WrapMode };
        _current.NormalizedTime = normalizedTime;
        _current.Begin();
        return true;
    }

    protected override void Start()
    {
        if (_current == null && Controller?.AnimationClips is [var first, ..]) Play(first.Name);
    }

    protected override void Update()
    {
        if (_current is { Enabled: true } state) state.Advance(SceneObject, Time.DeltaTime * Speed);
    }

}
