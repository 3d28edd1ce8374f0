/*
 * Checks that AutoFlip turns the book without a pointer. Auto builds a six-page BookScene for each
 * call, adds an AutoFlip with a half-second turn and a one-second interval, and records the scene
 * in _scenes so that Dispose can end it. The tests then let frames pass and read the page, mode
 * and follow point from the Book itself.
 */
namespace Zendrel.Client.Tests.Table.Reveal;

/// <summary>The book turning its pages by itself along the arc.</summary>
public sealed class AutoFlipTests : IDisposable
{
    readonly List<BookScene> _scenes = [];

    public void Dispose() => _scenes.ForEach(s => s.Dispose());

    (BookScene, AutoFlip) Auto(int currentPage, FlipMode mode, bool autoStart)
    {
        var scene = new BookScene(pages: 6, currentPage: currentPage);
        _scenes.Add(scene);
        // With interaction off the pointer cannot pull the follow point, so only AutoFlip moves
        // the corner.
        scene.Book.interactable = false;
        var flip = scene.Book.SceneObject.AddComponent<AutoFlip>();
        (flip.Mode, flip.AutoStartFlip, flip.PageFlipTime, flip.TimeBetweenPages, flip.AnimationFramesCount) = (mode, autoStart, 0.5f, 1, 20);
        scene.Ui.Step();
        return (scene, flip);
    }

    [Theory]
    [InlineData(0, FlipMode.RightToLeft, 6)]
    [InlineData(6, FlipMode.LeftToRight, 0)]
    [InlineData(2, FlipMode.None, 2)]
    public void Started_by_itself_it_turns_to_the_end(int from, FlipMode mode, int to)
    {
        var (scene, _) = Auto(from, mode, autoStart: true);
        int flips = 0;
        scene.Book.OnFlip.Add(() => flips++);

        scene.Ui.Wait(1.2f, 1f / 30);
        // One page a second: the first turn is done, the second under way.
        Assert.Equal(from + 2 * Math.Sign(to - from), scene.Book.currentPage);
        scene.Ui.Wait(3f, 1f / 30);

        Assert.Equal(to, scene.Book.currentPage);
        Assert.Equal(Math.Abs(to - from) / 2, flips);
        Assert.False(scene.Book.pageDragging);
    }

    [Fact]
    public void A_page_turn_is_refused_while_one_runs_and_at_either_end()
    {
        var (scene, flip) = Auto(2, FlipMode.None, autoStart: false);

        flip.FlipRightPage();
        Assert.True(scene.Book.pageDragging);
        Assert.Equal(FlipMode.RightToLeft, scene.Book.mode);
        // Had this call been accepted, the page would not end at 4 below.
        flip.FlipLeftPage();
        scene.Ui.Wait(1f, 1f / 30);
        Assert.Equal(4, scene.Book.currentPage);

        flip.FlipLeftPage();
        scene.Ui.Wait(1f, 1f / 30);
        Assert.Equal(2, scene.Book.currentPage);

        var (atEnd, endFlip) = Auto(6, FlipMode.None, autoStart: false);
        endFlip.FlipRightPage();
        Assert.False(atEnd.Book.pageDragging);
        var (atStart, startFlip) = Auto(0, FlipMode.None, autoStart: false);
        startFlip.FlipLeftPage();
        Assert.False(atStart.Book.pageDragging);
    }

    [Fact]
    public void The_corner_travels_a_parabola_over_the_spine()
    {
        var (scene, flip) = Auto(0, FlipMode.None, autoStart: false);
        var book = scene.Book;
        float xl = 0.9f * 399.5f, h = 0.9f * 300;

        flip.FlipRightPage();
        Assert.Equal(xl, book.f.X, 2);
        Assert.Equal(-h, book.f.Y, 2);
        // The step equals 0.5 s / 20 frames, so ten steps are half a turn.
        scene.Ui.Wait(0.25f, 0.025f);

        // Half way the corner is over the spine at the arc's top.
        Assert.Equal(0, book.f.X, 0);
        // The allowance is 2% of 270, so the corner may be up to 5.4 units below the top.
        Assert.InRange(book.f.Y, -h * 0.02f, 0);
    }
}
