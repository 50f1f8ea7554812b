using System.Runtime.InteropServices;

namespace PebbleStorm.Desktop;

/// <summary>
/// The C library's heap on Linux. glibc gives each thread that allocates its own arena, and memory freed in
/// one arena is reused only by allocations in that arena: what a short-lived helper thread let go stays
/// resident, while the main thread grows its own arena for its next allocations.
/// </summary>
static partial class LinuxHeap
{
    /// <summary>
    /// Hands the free pages of every arena back to the system. Returns whether the C library could be
    /// asked: not on other systems, nor on a Linux whose C library has no such call (musl).
    /// </summary>
    public static bool ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        return true;
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
