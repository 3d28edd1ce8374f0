namespace Zendrel;

public class ResourceManager : Manager
{
    /// <summary>Nothing to load yet: calls <paramref name="func"/> at once.</summary>
    public void Initialize(System.Action? func) => func?.Invoke();
}
