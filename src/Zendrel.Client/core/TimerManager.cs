namespace Zendrel;

public class TimerManager : Manager;
