using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// A cached glyph at one pixel size: where its bitmap sits in the atlas (<see cref="Page"/>, <see cref="Source"/>),
/// its offset from the pen position at the top of the line, and its advance.
/// An empty <see cref="Source"/> means nothing to draw (a space).
/// </summary>
public sealed record Glyph(int Codepoint, int PixelSize, int Page, RectF Source, Vector2 Offset, float Advance, bool IsMissing);
