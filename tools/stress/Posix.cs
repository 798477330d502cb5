/*
 * Calls libc directly to send a signal to a process and to ask whether the effective user is root.
 */
using System.Runtime.InteropServices;

namespace Workshop.Stress;

internal static partial class Posix
{
    public const int SIGKILL = 9;

    [LibraryImport("libc", SetLastError = true)]
    public static partial int kill(int pid, int signal);

    [LibraryImport("libc")]
    public static partial uint geteuid();

    public static void Kill(int pid, int signal) => kill(pid, signal);

    public static bool IsRoot => geteuid() == 0;
}
