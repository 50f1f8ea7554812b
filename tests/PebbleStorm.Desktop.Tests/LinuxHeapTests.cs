namespace PebbleStorm.Desktop.Tests;

public sealed class LinuxHeapTests
{
    // the call is made in the background of every window's opening and fails silently by design, so a wrong
    // library or entry name would only show as memory that is never handed back
    [SkippableFact]
    public void The_c_library_is_reached_on_a_glibc_linux()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && (File.Exists("/lib/x86_64-linux-gnu/libc.so.6") || File.Exists("/lib/aarch64-linux-gnu/libc.so.6")),
            "not a Debian-style glibc Linux");
        Assert.True(LinuxHeap.ReturnFreePages());
    }
}
