using Zendrel.Engine.UI;
using Zendrel.Lua;

// The controls of the UI toolkit, as globals under their own names.
[assembly: LuaBindType(
    typeof(UIRoot), typeof(UIPanel), typeof(UIWidget), typeof(Label), typeof(UISprite), typeof(UITexture), typeof(Atlas),
    typeof(UIButton), typeof(UIProgressBar), typeof(UISlider), typeof(UIToggle), typeof(UIInput), typeof(UIScrollView),
    typeof(UIDragScrollView), typeof(UICenterOnChild), typeof(SpringPosition), typeof(UIGrid), typeof(UIEventListener),
    typeof(UIPointer), typeof(UICollider), typeof(UITweener), typeof(TweenPosition), typeof(TweenScale), typeof(TweenAlpha),
    typeof(UIPivot), typeof(UISpriteType), typeof(UIButtonState), typeof(UIInputType), typeof(UIInputValidation),
    typeof(UIScrollMovement), typeof(UIGridArrangement), typeof(UITweenStyle))]
