using System.Runtime.InteropServices;

namespace Zendrel.Server.Limits;

/// <summary>The process's limit of open descriptors (the soft RLIMIT_NOFILE), where the system has one.</summary>
static partial class DescriptorLimit
{
    const int RlimitNoFile = 7;

    /// <summary>The soft limit, or null where it cannot be read (not Linux, or no limit).</summary>
    public static long? Read()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return GetRLimit(RlimitNoFile, out var limit) == 0 && limit.Current < long.MaxValue ? (long)limit.Current : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetRLimit(int resource, out RLimit limit);
}
