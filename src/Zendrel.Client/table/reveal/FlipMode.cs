namespace Zendrel;

/// <summary>The kind of page turn of a <see cref="Book"/>: from the right page's bottom or top corner, or the left page's.</summary>
public enum FlipMode
{
    None = 0,
    RightToLeft = 1,
    RightTopToLeft = 2,
    LeftToRight = 3,
    LeftTopToRight = 4,
}
