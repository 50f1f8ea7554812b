using System.Runtime.CompilerServices;

namespace PebbleStorm.TestKit;

/// <summary>
/// Raises the thread pool's floor in every test process as it loads. The test runner runs each test on a pool
/// thread, as many at once as there are processors, and most tests hold theirs to the end: a game stepped in a
/// loop, a wait for a program or a download. Everything that completes asynchronously — a socket's connection
/// or received bytes, a test server's reply, a timer — needs a pool thread as well; with every thread held the
/// pool adds one only every half second or so, and on a busy or small machine a loopback connection or a
/// request then timed out although nothing was wrong. A floor well above the runner's parallel tests keeps
/// threads free for them; the pool still makes them only when work waits.
/// </summary>
static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        int wanted = Math.Max(32, 4 * Environment.ProcessorCount);
        ThreadPool.GetMinThreads(out int workers, out int completions);
        if (workers < wanted) ThreadPool.SetMinThreads(wanted, Math.Max(completions, wanted));
    }
}
