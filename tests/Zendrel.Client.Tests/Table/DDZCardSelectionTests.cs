/*
 * Checks how a DDZCardSelectAction raises, lowers and greys the cards of its row. The constructor
 * builds ten overlapping cards; Point, SweepHeld, Release and Tap then work the pointer frame by
 * frame, and Raised and Greyed turn the row into a string with one character per card. While a
 * sweep is held, the cards from its start to the one reached are grey; on release each of them
 * changes between raised and lowered. The helpers go through _row, which the template test swaps
 * for its own row.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests.Table;

/// <summary>A fanned row of ten cards on the headless host, tapped and swept through the real pointer.</summary>
public sealed class DDZCardSelectionTests : IDisposable
{
    const int Cards = 10;
    /// <summary>
    /// Cards are 80 wide and 40 apart, so each covers the right half of the one before it. Card i
    /// is centred at -200 + 40 * i, which puts card 9 at 160.
    /// </summary>
    const float Step = 40;
    const float Left = -200;
    static readonly Color Grey = Color.FromFloats(0.6f, 0.6f, 0.6f, 1);

    readonly UIScene _ui = new();
    DDZCardSelectAction _row;

    public DDZCardSelectionTests()
    {
        var rowObject = new SceneObject("HandRow");
        rowObject.Transform.SetParent(_ui.RootObject.Transform, false);
        rowObject.Transform.LocalPosition = new Vector3(0, -200, 0);
        _row = rowObject.AddComponent<DDZCardSelectAction>();
        for (var i = 0; i < Cards; i++)
        {
            var card = new SceneObject("Card" + i);
            card.Transform.SetParent(rowObject.Transform, false);
            card.Transform.LocalPosition = new Vector3(Left + i * Step, 0, 0);
            // The depth rises with the index, so the right neighbour lies on top and takes the
            // pointer where two cards overlap.
            var sprite = card.AddComponent<UISprite>();
            (sprite.Width, sprite.Height, sprite.Depth) = (80, 110, i);
            card.AddComponent<UICollider>();
            var ddz = card.AddComponent<DDZCard>();
            // The ID has to equal the card's index in CardList, or the row ignores a sweep that
            // starts on it.
            ddz.CardID = i;
            _row.CardList.Add(ddz);
        }
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>The part of card <paramref name="id"/> the next card leaves uncovered, <paramref name="dx"/> from its left edge.</summary>
    void Point(int id, float dx = 10)
    {
        var card = _row.CardList[id].Transform;
        // The left edge lies 40 left of the centre, and dx must stay below 40 to keep clear of the
        // next card. For card 4, centred at -40, dx 10 gives x -70, while card 5 begins at -40.
        var design = _ui.Root.DesignPosition(card) + new Vector2(-40 + dx, 0);
        _ui.Input.MoveMouse(_ui.Root.ToScreen(design, _ui.Display.Width, _ui.Display.Height));
        _ui.Step();
    }

    /// <summary>Presses on card <paramref name="from"/>, stirs within it, then enters each card of <paramref name="path"/> in turn.</summary>
    void SweepHeld(int from, params int[] path)
    {
        Point(from);
        _ui.Input.PressMouse();
        _ui.Step();
        // Moving from 10 to 30 stays on the same card but gives the row a pointer move while
        // pressed, so a sweep is under way even with an empty path.
        Point(from, 30);
        foreach (var id in path) Point(id, 20);
    }

    void Release()
    {
        _ui.Input.ReleaseMouse();
        _ui.Step();
    }

    void Tap(int id)
    {
        Point(id);
        _ui.Input.PressMouse();
        _ui.Step();
        Release();
    }

    string Raised() => string.Concat(_row.CardList.Select(c => c.IsCardUp ? 'U' : '.'));

    string Greyed() => string.Concat(_row.CardList.Select(c =>
    {
        // Colour and IsSelect are two records of the same state, so they are checked against each
        // other for each card whenever the greys are read.
        var grey = c.GetComponent<UISprite>()!.Color == Grey;
        Assert.Equal(grey, c.IsSelect);
        return grey ? 'G' : '.';
    }));

    [Fact]
    public void A_tap_raises_a_card_by_25_and_a_second_tap_lowers_it_back()
    {
        var card = _row.CardList[4].Transform;
        var start = card.LocalPosition;

        Tap(4);
        Assert.Equal(("....U.....", start + new Vector3(0, 25, 0)), (Raised(), card.LocalPosition));
        Tap(4);
        Assert.Equal(("..........", start), (Raised(), card.LocalPosition));
        Assert.Equal("..........", Greyed());
    }

    /// <summary>
    /// Only the start card and the card reached last decide the range, not the cards passed. From 5
    /// through 6, 7, 6 and 5 to 4, cards 6 and 7 turn back and 4 and 5 remain.
    /// </summary>
    [Theory]
    // start card, the cards entered in turn; the greys while still held; the cards raised after release.
    [InlineData(3, new[] { 4, 5, 6 }, "...GGGG...", "...UUUU...")]
    [InlineData(6, new[] { 5, 4, 3 }, "...GGGG...", "...UUUU...")]
    [InlineData(3, new[] { 4, 5, 6, 5, 4 }, "...GG.....", "...UU.....")]
    [InlineData(5, new[] { 4, 3, 2, 3, 4, 5 }, ".....G....", ".....U....")]
    [InlineData(5, new[] { 6, 7, 6, 5, 4 }, "....GG....", "....UU....")]
    [InlineData(7, new[] { 8, 9, 8 }, ".......GG.", ".......UU.")]
    [InlineData(4, new int[0], "....G.....", "....U.....")]
    // A jump across the start card in one frame gives back the colour of everything left behind.
    [InlineData(5, new[] { 4, 3, 2, 7 }, ".....GGG..", ".....UUU..")]
    [InlineData(2, new[] { 3, 4, 0 }, "GGG.......", "UUU.......")]
    public void A_sweep_greys_its_range_while_held_and_toggles_it_on_release(int from, int[] path, string greyed, string raised)
    {
        SweepHeld(from, path);
        Assert.Equal(greyed, Greyed());
        Assert.True(_row.IsSweeping);

        Release();

        Assert.Equal((raised, ".........."), (Raised(), Greyed()));
        Assert.False(_row.IsSweeping);
    }

    [Fact]
    public void A_sweep_released_outside_the_row_toggles_the_range_it_reached()
    {
        SweepHeld(2, 3, 4, 5);
        // The row lies at y -200, so this point is 400 above it. With no card under the pointer,
        // the range stays at the last card entered.
        _ui.Input.MoveMouse(_ui.Root.ToScreen(new Vector2(0, 200), _ui.Display.Width, _ui.Display.Height));
        _ui.Step();
        Assert.Equal("..GGGG....", Greyed());

        Release();

        Assert.Equal(("..UUUU....", ".........."), (Raised(), Greyed()));
    }

    [Fact]
    public void A_sweep_past_the_last_card_and_back_touches_no_card_beyond_the_row()
    {
        SweepHeld(7, 8, 9);
        // Card 9 ends 40 right of its centre, so the pointer is 160 past the end of the row.
        _ui.Input.MoveMouse(_ui.Root.ToScreen(_ui.Root.DesignPosition(_row.CardList[9].Transform) + new Vector2(200, 0),
            _ui.Display.Width, _ui.Display.Height));
        _ui.Step();
        Point(8, 20);
        Release();

        Assert.Equal((".......UU.", ".........."), (Raised(), Greyed()));
        Assert.DoesNotContain(_ui.Log.Entries, e => e.Kind != LogKind.Info);
    }

    [Fact]
    public void A_sweep_over_raised_cards_lowers_them_and_raises_the_others()
    {
        Tap(4);
        Tap(6);

        SweepHeld(3, 4, 5, 6, 7);
        Release();

        // Cards 3 to 7 are each toggled, not all raised: 4 and 6 were up and go down, while 3, 5
        // and 7 go up.
        Assert.Equal("...U.U.U..", Raised());
        var lowered = _row.CardList[4];
        Assert.Equal(new Vector3(Left + 4 * Step, 0, 0), lowered.Transform.LocalPosition);
    }

    [Fact]
    public void A_card_whose_id_is_not_its_place_in_the_row_ignores_the_sweep()
    {
        // The card keeps index 5 in the list, so 42 no longer matches its place, and the row warns
        // instead of sweeping.
        _row.CardList[5].CardID = 42;

        SweepHeld(5);
        Assert.Equal("..........", Greyed());
        Release();

        Assert.Equal("..........", Raised());
        Assert.False(_row.IsSweeping);
        Assert.Contains(_ui.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("CardID 42"));
    }

    [Fact]
    public void A_row_set_up_in_a_template_sweeps_and_taps_the_same()
    {
        // Takes the constructor's row out of play, leaving only the template's cards to answer the
        // pointer.
        _row.SceneObject.SetActive(false);
        // With two dollar signs, doubled braces insert values and single ones are plain JSON.
        var cards = Enumerable.Range(0, 5).Select(i =>
            $$"""{ "name": "Card{{i}}", "position": [{{i * Step}}, 0, 0], "components": [ { "type": "UISprite", "width": 80, "height": 110, "depth": {{i}} }, { "type": "UICollider" }, { "type": "DDZCard", "cardID": {{i}} } ] }""");
        var row = _ui.Build($$"""
            { "name": "TemplateRow", "position": [-100, 100, 0],
              "components": [ { "type": "DDZCardSelectAction", "cardList": [ {{string.Join(", ", Enumerable.Range(0, 5).Select(i => $$"""{ "node": "Card{{i}}" }"""))}} ] } ],
              "children": [ {{string.Join(", ", cards)}} ] }
            """);
        // The helpers read _row, so from here they act on the five template cards.
        _row = row.GetComponent<DDZCardSelectAction>()!;
        _ui.Step();

        SweepHeld(1, 2, 3);
        Release();
        Tap(0);

        // The sweep raised 1 to 3 and the tap raised 0, so only card 4 stays down.
        Assert.Equal("UUUU.", Raised());
    }
}
