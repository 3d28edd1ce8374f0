namespace Zendrel;

/// <summary>A helper was called whose engine facility (animation, physics, renderer materials, UI buttons ...) is not built yet.</summary>
public sealed class MissingFacilityException(string operation, string facility)
    : NotSupportedException($"{operation} needs the engine's {facility}, which this build does not have yet")
{
    public string Operation { get; } = operation;
    public string Facility { get; } = facility;
}
