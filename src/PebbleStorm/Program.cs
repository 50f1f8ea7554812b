using PebbleStorm.Engine.Hosting;
using PebbleStorm.FirstStage;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm;

/// <summary>
/// Starts the game: reads the switches, opens the window (or runs headless), builds the first scene and
/// runs the loop until the game ends. Exit codes: 0 after a normal end, 1 when the run stopped with an
/// error (a scripted click found no node, the game-logic module could not be loaded), 2 for a bad switch
/// or a script line that cannot be read — reported before the first frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"PebbleStorm: {e.Message}");
            Console.Error.Write(HostOptions.Usage);
            return 2;
        }

        GameHost host;
        try { host = new GameHost(options, options.Headless ? null : scene => Window.Open(options, scene)); }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"PebbleStorm: script \"{options.ScriptPath}\" {e.Message}");
            return 2;
        }

        try
        {
            return host.Run(scene =>
            {
                scene.Log.EchoToConsole = true;
                FirstScene.Build(scene);
            });
        }
        catch (ModuleLoadException e)
        {
            Console.Error.WriteLine($"PebbleStorm: {e.Message}");
            host.Finish();
            return 1;
        }
    }
}
