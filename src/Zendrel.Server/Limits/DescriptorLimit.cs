using System.Runtime.InteropServices;

namespace Zendrel.Server.Limits;

/// <summary>The process's limit of open descriptors (the soft RLIMIT_NOFILE), where the system has one.</summary>
static partial class DescriptorLimit
{
    const int RlimitNoFile = 7;
    const string OpenDescriptors = "/proc/self/fd";

    /// <summary>Descriptors the process may still open: the limit less those open now; null where either is unknown.</summary>
    public static long? Free()
    {
        if (Read() is not { } limit || !Directory.Exists(OpenDescriptors)) return null;
        try
        {
            return Math.Max(0, limit - Directory.EnumerateFileSystemEntries(OpenDescriptors).LongCount());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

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
