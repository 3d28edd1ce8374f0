namespace Zendrel;

public class ThreadManager : Manager;
