namespace Zendrel.Engine.UI;

/// <summary>A progress bar the player sets by pressing and dragging on it (it carries a collider).</summary>
public class UISlider : UIProgressBar, IPointerHandler
{
    protected override void Awake()
    {
        if (GetComponent<UICollider>() == null) SceneObject.AddComponent<UICollider>();
    }

    void IPointerHandler.OnPress(bool isPressed)
    {
        if (isPressed) Value = ValueAt(Input.Input.MousePosition);
    }

    void IPointerHandler.OnDrag(System.Numerics.Vector2 delta) => Value = ValueAt(Input.Input.MousePosition);
}
