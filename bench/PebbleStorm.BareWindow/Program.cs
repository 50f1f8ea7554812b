using Raylib_cs;

namespace PebbleStorm.BareWindow;

/// <summary>
/// The yardstick of the start-up bench: the least a Raylib-cs program does to show a window — the game
/// window's size and flags, then cleared frames at 60 per second. After its first frame it writes
/// "first frame" to the error stream (the bench reads its memory then) and it runs until it is stopped or
/// its standard input closes.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Pebble Storm");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var stdinClosed = Task.Run(() => Console.In.ReadToEnd());
        bool first = true;
        while (!Raylib.WindowShouldClose() && !stdinClosed.IsCompleted)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (first) Console.Error.WriteLine("first frame");
            first = false;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
