using System.Runtime.InteropServices;

namespace Islefall.AccountService.Security;

/// <summary>
/// Lowers the scheduling priority of the calling thread alone. On Linux the nice value is per thread, and .NET's
/// <see cref="Thread.Priority"/> does not reach it, so the thread's nice value is set directly; elsewhere the
/// thread priority is used. Lowering needs no privilege; raising would, so this only ever lowers.
/// </summary>
internal static class ThreadNice
{
    /// <summary>Highest nice value (lowest priority) Linux gives a thread.</summary>
    public const int Max = 19;

    private const int PrioProcess = 0;
    private const string Libc = "libc";

    /// <summary>
    /// Sets the calling thread's nice value to <paramref name="nice"/> (0 to <see cref="Max"/>; 0 leaves it as
    /// it is). Answers whether the system took it.
    /// </summary>
    public static bool TryLowerCurrentThread(int nice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nice);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(nice, Max);
        if (nice == 0)
            return true;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // who = the thread id: Linux applies PRIO_PROCESS to that one thread.
                return setpriority(PrioProcess, gettid(), nice) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
        Thread.CurrentThread.Priority = nice >= 10 ? ThreadPriority.Lowest : ThreadPriority.BelowNormal;
        return true;
    }

    /// <summary>The calling thread's nice value on Linux; null elsewhere.</summary>
    public static int? CurrentThreadNice()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        Marshal.SetLastPInvokeError(0);
        var nice = getpriority(PrioProcess, gettid());
        return nice == -1 && Marshal.GetLastPInvokeError() != 0 ? null : nice;
    }

    [DllImport(Libc, SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport(Libc, SetLastError = true)]
    private static extern int getpriority(int which, int who);

    [DllImport(Libc)]
    private static extern int gettid();
}
