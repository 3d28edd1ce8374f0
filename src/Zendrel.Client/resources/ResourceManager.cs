namespace Zendrel;

public class ResourceManager : Manager;
