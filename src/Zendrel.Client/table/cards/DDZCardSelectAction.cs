using Zendrel.Engine;
using Zendrel.Engine.Input;

namespace Zendrel;

/// <summary>
/// Tracks a sweep across a landlord hand: the row of <see cref="DDZCard"/>s below this object. While the finger
/// moves, the cards between the start card and the card under the finger are greyed; on release every card of
/// that range is raised or lowered, as a tap would.
/// </summary>
public class DDZCardSelectAction : Behaviour
{
    /// <summary>Marks no card: a row holds fewer cards.</summary>
    public const int NoCard = 100;

    /// <summary>The row in order; each card's <see cref="DDZCard.CardID"/> is its index here.</summary>
    public List<DDZCard> CardList = [];

    int mStartCardID = NoCard;
    int mCurrentCardID;
    bool mIsCardSelecting;

    /// <summary>A sweep is in progress.</summary>
    public bool IsSweeping => mIsCardSelecting;

    /// <summary>
    /// The finger has entered card <paramref name="id"/> during a sweep: the range from the start card to it is
    /// greyed, and every card outside it (left behind when the finger turns back) is given back its colour.
    /// </summary>
    public void DragSelectAction(int id)
    {
        if ((uint)id >= (uint)CardList.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "no such card in the row");
        mCurrentCardID = id;
        if (mStartCardID == NoCard)
        {
            mIsCardSelecting = true;
            mStartCardID = id;
        }

        var low = Math.Min(mStartCardID, id);
        var high = Math.Max(mStartCardID, id);
        for (var i = 0; i < CardList.Count; i++)
        {
            var card = CardList[i];
            var inRange = i >= low && i <= high;
            if (inRange != card.IsSelect) card.SetCardSelect(inRange);
        }
    }

    /// <summary>Gives the swept range back its colour and raises or lowers each of its cards.</summary>
    public void CardSelectedAction()
    {
        var low = Math.Min(mStartCardID, mCurrentCardID);
        var high = Math.Min(Math.Max(mStartCardID, mCurrentCardID), CardList.Count - 1);
        for (var i = low; i <= high; i++)
        {
            CardList[i].SetCardSelect(false);
            CardList[i].SetCardUpDown();
        }
    }

    /// <summary>After this frame's pointer events: once the button is up, the sweep in progress ends.</summary>
    protected override void LateUpdate()
    {
        if (!mIsCardSelecting || Input.GetMouseButton(MouseButton.Left)) return;
        CardSelectedAction();
        mStartCardID = NoCard;
        mIsCardSelecting = false;
    }
}
