namespace Zendrel.Engine.Animation;

/// <summary>
/// A call at a time of a clip: the handler named <see cref="FunctionName"/> on the animated object's components,
/// given the string parameter when set, else the int, else the float, else nothing.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public string? StringParameter { get; init; }
    public int? IntParameter { get; init; }
    public float? FloatParameter { get; init; }

    internal object? Argument => StringParameter ?? (object?)IntParameter ?? FloatParameter;
}
