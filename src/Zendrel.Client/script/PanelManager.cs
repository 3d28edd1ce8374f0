namespace Zendrel;

public class PanelManager : Manager;
