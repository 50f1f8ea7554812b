using Raylib_cs;

namespace PebbleStorm.BareWindow;

/// <summary>
/// The yardstick of the start-up bench: the least a Raylib-cs program does to show a window — the game
/// window's size and flags, then cleared frames at 60 per second. After its first frame it writes
/// "first frame" to the error stream (the bench reads its memory then) and it runs until it is stopped or
/// its standard input closes. With "--draw-texture" every frame also draws one small texture: what the
/// graphics driver costs a program that draws anything at all (a software driver compiles its first
/// shader then), the bench's second comparison.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool drawTexture = args.Contains("--draw-texture");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Pebble Storm");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        Texture2D texture = default;
        if (drawTexture)
        {
            var image = Raylib.GenImageColor(64, 64, Color.Orange);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        var stdinClosed = Task.Run(() => Console.In.ReadToEnd());
        bool first = true;
        while (!Raylib.WindowShouldClose() && !stdinClosed.IsCompleted)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (drawTexture) Raylib.DrawTexture(texture, 238, 448, Color.White);
            Raylib.EndDrawing();
            if (first) Console.Error.WriteLine("first frame");
            first = false;
        }
        if (drawTexture) Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
