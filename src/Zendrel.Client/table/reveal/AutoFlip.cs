using System.Collections;
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Turns the pages of a <see cref="Book"/> by itself: the corner travels a parabola from one side of the book
/// over the spine to the other in <see cref="AnimationFramesCount"/> steps, then the page is let go.
/// </summary>
public class AutoFlip : Behaviour
{
    public FlipMode Mode = FlipMode.None;
    /// <summary>Seconds per page.</summary>
    public float PageFlipTime = 1;
    public float TimeBetweenPages = 1;
    public float DelayBeforeStarting;
    public bool AutoStartFlip = true;
    /// <summary>The book turned; the one on this object when not set.</summary>
    public Book? ControledBook;
    /// <summary>Steps per page.</summary>
    public int AnimationFramesCount = 40;

    bool isFlipping;
    float _frameTime, _xc, _xl, _h, _dx;

    protected override void Start()
    {
        ControledBook ??= GetComponent<Book>();
        if (AutoStartFlip) StartFlipping();
        Book.OnFlip.Add(PageFlipped);
    }

    protected override void OnDestroy() => ControledBook?.OnFlip.Remove(PageFlipped);

    Book Book => ControledBook ?? throw new InvalidOperationException("AutoFlip on '" + SceneObject.Name + "' has no book");

    /// <summary>A turn has ended: the next may start.</summary>
    public void PageFlipped() => isFlipping = false;

    public void StartFlipping() => StartCoroutine(FlipToEnd());

    /// <summary>Turns the right page over, unless a turn runs or no page is left.</summary>
    public void FlipRightPage()
    {
        if (isFlipping || Book.currentPage >= Book.TotalPageCount) return;
        isFlipping = true;
        TakeArc();
        StartCoroutine(FlipRTL());
    }

    /// <summary>Turns the left page back, unless a turn runs or it is the first.</summary>
    public void FlipLeftPage()
    {
        if (isFlipping || Book.currentPage < 1) return;
        isFlipping = true;
        TakeArc();
        StartCoroutine(FlipLTR());
    }

    IEnumerator FlipToEnd()
    {
        yield return new WaitForSeconds(DelayBeforeStarting);
        TakeArc();
        var book = Book;
        switch (Mode)
        {
            case FlipMode.RightToLeft:
                while (book.currentPage < book.TotalPageCount)
                {
                    StartCoroutine(FlipRTL());
                    yield return new WaitForSeconds(TimeBetweenPages);
                }
                break;
            case FlipMode.LeftToRight:
                while (book.currentPage >= 1)
                {
                    StartCoroutine(FlipLTR());
                    yield return new WaitForSeconds(TimeBetweenPages);
                }
                break;
        }
    }

    /// <summary>The parabola's centre, half width and depth, and the step along it, from the book's corners.</summary>
    void TakeArc()
    {
        var book = Book;
        _frameTime = PageFlipTime / AnimationFramesCount;
        _xc = (book.EndBottomRight.X + book.EndBottomLeft.X) / 2;
        _xl = (book.EndBottomRight.X - book.EndBottomLeft.X) / 2 * 0.9f;
        _h = MathF.Abs(book.EndBottomRight.Y) * 0.9f;
        _dx = _xl * 2 / AnimationFramesCount;
    }

    /// <summary>The arc's point over <paramref name="x"/>: −h at either side, 0 over the spine.</summary>
    Vector3 ArcPoint(float x) => new(x, -_h * (x - _xc) * (x - _xc) / (_xl * _xl), 0);

    IEnumerator FlipRTL()
    {
        var book = Book;
        float x = _xc + _xl;
        book.DragRightPageToPoint(ArcPoint(x));
        for (int i = 0; i < AnimationFramesCount; i++)
        {
            book.UpdateBookRTLToPoint(ArcPoint(x));
            yield return new WaitForSeconds(_frameTime);
            x -= _dx;
        }
        book.ReleasePage();
    }

    IEnumerator FlipLTR()
    {
        var book = Book;
        float x = _xc - _xl;
        book.DragLeftPageToPoint(ArcPoint(x));
        for (int i = 0; i < AnimationFramesCount; i++)
        {
            book.UpdateBookLTRToPoint(ArcPoint(x));
            yield return new WaitForSeconds(_frameTime);
            x += _dx;
        }
        book.ReleasePage();
    }
}
