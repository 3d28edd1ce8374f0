namespace Zendrel;

public class PanelManager : Manager
{
    /// <summary>Progress, 0 to 1, of the panel being loaded; the loading screens show it.</summary>
    public float panelProgress { get; set; }
}
