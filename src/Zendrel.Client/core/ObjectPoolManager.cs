namespace Zendrel;

public class ObjectPoolManager : Manager;
