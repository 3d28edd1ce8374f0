namespace Zendrel;

/// <summary>Base of the views that receive facade messages.</summary>
public class View : Base, IView
{
    public virtual void OnMessage(IMessage message) { }
}
