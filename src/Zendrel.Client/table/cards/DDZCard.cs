using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// One card of a landlord hand: a tap raises or lowers it by 25; a sweep passing over it greys it and tells the
/// row's <see cref="DDZCardSelectAction"/> (on the card's parent), which raises or lowers the swept range on release.
/// </summary>
public class DDZCard : Behaviour, IPointerHandler
{
    /// <summary>The card's index in the row's <see cref="DDZCardSelectAction.CardList"/>.</summary>
    public int CardID;

    /// <summary>Greyed by a sweep in progress.</summary>
    public bool IsSelect;

    public bool IsCardUp;

    internal DDZCardSelectAction? mCardSelectAction;
    UISprite? cardSprite;
    Color normalColor;
    Color greyColor;
    Vector3 normalPos;
    Vector3 upPos;
    bool _created;

    protected override void Start() => Create();

    /// <summary>Finds the row and the sprite and takes the resting and raised positions from where the card stands now.</summary>
    void Create()
    {
        if (_created) return;
        _created = true;
        mCardSelectAction = Transform.Parent?.SceneObject.GetComponent<DDZCardSelectAction>();
        cardSprite = GetComponent<UISprite>();
        normalColor = Color.FromFloats(1, 1, 1, 1);
        greyColor = Color.FromFloats(0.6f, 0.6f, 0.6f, 1);
        normalPos = Transform.LocalPosition;
        upPos = normalPos + new Vector3(0, 25, 0);
    }

    /// <summary>Raises the card when it is down, lowers it when it is up.</summary>
    public void SetCardUpDown()
    {
        Create();
        Transform.LocalPosition = IsCardUp ? normalPos : upPos;
        IsCardUp = !IsCardUp;
    }

    /// <summary>Greys the card (true) or gives it back its own colour (false).</summary>
    public void SetCardSelect(bool isSelect)
    {
        Create();
        if (cardSprite != null) cardSprite.Color = isSelect ? greyColor : normalColor;
        IsSelect = isSelect;
    }

    void IPointerHandler.OnClick() => SetCardUpDown();

    void IPointerHandler.OnDragOver(SceneObject dragged)
    {
        Create();
        if (mCardSelectAction is not { } row) return;
        if ((uint)CardID >= (uint)row.CardList.Count || row.CardList[CardID] != this)
        {
            Log.Warning($"DDZCard '{SceneObject.Name}': CardID {CardID} is not its place in the row");
            return;
        }
        SetCardSelect(true);
        row.DragSelectAction(CardID);
    }
}
