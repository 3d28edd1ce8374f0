namespace Zendrel;

public static partial class Util
{
    /// <summary>0: the checks of the development layout behind it belong to the editor only.</summary>
    public static int CheckRuntimeFile() => 0;

    public static bool CheckEnvironment() => true;

    public static bool IsDevice64Bit() => IntPtr.Size == 8;
}
