using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>The web view's picture in the UI: takes the pointer over the page and passes it to its view.</summary>
public sealed class WebViewSurface : Behaviour, IPointerHandler
{
    internal WebViewObject? Owner;

    void IPointerHandler.OnPress(bool isPressed) => Owner?.Pressed(isPressed);

    void IPointerHandler.OnScroll(float delta) => Owner?.Scrolled(delta);

    protected override void Update() =>
        Owner?.Follow(UIPointer.HoveredObject == SceneObject, UIPointer.SelectedObject == SceneObject);
}
