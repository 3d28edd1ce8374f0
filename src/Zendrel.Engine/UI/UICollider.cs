namespace Zendrel.Engine.UI;

/// <summary>Makes the widget on the same object a pointer target; without it the pointer passes through.</summary>
public sealed class UICollider : Component
{
    public bool Enabled = true;
}
