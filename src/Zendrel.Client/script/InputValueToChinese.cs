using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Shows the amount typed into the coin input on this object in Chinese numerals below it.</summary>
[LuaBind]
public class InputValueToChinese : Behaviour
{
    public Label? LabelTips;
    public UIInput? mCoinInput;

    protected override void Awake()
    {
        mCoinInput = GetComponent<UIInput>();
        mCoinInput?.OnChange.Add(_ => InputCoinValueChange());
    }

    public void InputCoinValueChange()
    {
        if (LabelTips != null && mCoinInput != null) LabelTips.Text = Util.CmycurD(mCoinInput.Value);
    }
}
