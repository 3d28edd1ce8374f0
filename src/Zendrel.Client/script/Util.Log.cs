/*
 * Forwards text to the engine's log, fully qualified because plain Log here names the method.
 */
namespace Zendrel;

public static partial class Util
{
    public static void Log(string str) => Zendrel.Engine.Log.Info(str);

    public static void LogWarning(string str) => Zendrel.Engine.Log.Warning(str);

    public static void LogError(string str) => Zendrel.Engine.Log.Error(str);
}
