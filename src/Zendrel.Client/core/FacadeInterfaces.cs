/*
 * Contracts of the command side: a message sent to the controller is matched by name to what was
 * registered, and commands or views receive it as an IMessage.
 */
namespace Zendrel;

public interface ICommand
{
    void Execute(IMessage message);
}

public interface IController
{
    void RegisterCommand(string messageName, Type commandType);
    void RegisterViewCommand(IView view, string[] commandNames);
    void ExecuteCommand(IMessage message);
    void RemoveCommand(string messageName);
    void RemoveViewCommand(IView view, string[] commandNames);
    bool HasCommand(string messageName);
}

public interface IMessage
{
    string Name { get; }
    object? Body { get; set; }
    string? Type { get; set; }
    /// <summary>
    /// Every class already satisfies this through object.ToString.
    /// </summary>
    string ToString();
}

public interface IView
{
    void OnMessage(IMessage message);
}

/// <summary>Marks the components registered with the facade as managers.</summary>
public interface IManager;
