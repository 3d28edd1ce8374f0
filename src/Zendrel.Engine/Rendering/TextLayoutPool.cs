namespace Zendrel.Engine.Rendering;

/// <summary>
/// Text layouts of labels switched off, kept with their grown buffers for the next labels laid out, so rows of a long
/// list that enter the screen as others leave it lay their text out without allocating.
/// </summary>
internal sealed class TextLayoutPool
{
    /// <summary>Layouts kept at most; more are left to the collector (a screen of many labels closing).</summary>
    public const int Capacity = 128;

    private readonly Stack<TextLayout> _free = new(Capacity);

    public int Count => _free.Count;

    public TextLayout? Take() => _free.TryPop(out var layout) ? layout : null;

    public void Give(TextLayout layout)
    {
        if (_free.Count < Capacity) _free.Push(layout);
    }
}
