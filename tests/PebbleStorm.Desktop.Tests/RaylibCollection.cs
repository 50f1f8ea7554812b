namespace PebbleStorm.Desktop.Tests;

/// <summary>
/// Tests that open raylib's window or sound device, or change the process environment for them. Raylib keeps
/// one window, one sound device and one trace-log callback for the whole process and none of it may be used
/// from two threads; the environment (the display, the sound server's folder) is the process's too, and a
/// variable set while another thread reads one can crash the C library. So these run alone, with no other
/// test at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string Name = "Raylib";
}
