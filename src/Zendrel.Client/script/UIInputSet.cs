using System.Text;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Keeps the text input on this object at most <see cref="InputLength"/> characters long.</summary>
[LuaBind]
public class UIInputSet : Behaviour
{
    public int InputLength = 6;
    public string mValue = "";
    public UIInput? mUIInput;

    protected override void Awake()
    {
        mUIInput = GetComponent<UIInput>();
        mUIInput?.OnChange.Add(_ => InputValueChange());
    }

    /// <summary>Puts the last accepted text back when the input has grown past the limit; else accepts it.</summary>
    public void InputValueChange()
    {
        if (mUIInput == null) return;
        var text = mUIInput.Value;
        if (CharacterCount(text) > InputLength) mUIInput.Value = mValue;
        else mValue = text;
    }

    static int CharacterCount(string text)
    {
        int count = 0;
        foreach (Rune _ in text.EnumerateRunes()) count++;
        return count;
    }
}
