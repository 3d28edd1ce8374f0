namespace Zendrel;

/// <summary>Base of the facade's commands; commands keep no state.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message) { }
}
