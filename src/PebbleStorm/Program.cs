using PebbleStorm.Engine.Hosting;
using PebbleStorm.FirstStage;

namespace PebbleStorm;

/// <summary>
/// Starts the game: reads the switches, opens the window (or runs headless), builds the first scene and
/// runs the loop until the game ends. Exit codes: 0 after a normal end (or the usage asked for with --help), 1 when the run stopped with an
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

        if (options.Help)
        {
            Console.Out.Write(HostOptions.Usage);
            return 0;
        }

        if (options.Lan != null && !Config.DevVersion)
        {
            Console.Error.WriteLine("PebbleStorm: --lan is for developer builds (dotnet run -p:DevVersion=true --project src/PebbleStorm -- --lan ...).");
            return 2;
        }

        if (options.Scene2D != null && !Config.DevVersion)
        {
            Console.Error.WriteLine("PebbleStorm: --scene2d is for developer builds (dotnet run -p:DevVersion=true --project src/PebbleStorm -- --scene2d Demo/BrickParade).");
            return 2;
        }

        GameHost host;
        try
        {
            // the window opens the sound device with itself and closes it when the host closes the window
            host = new GameHost(options, options.Headless ? null : scene => Window.Open(options, scene)) { EchoLog = true };
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"PebbleStorm: script \"{options.ScriptPath}\" {e.Message}");
            return 2;
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"PebbleStorm: {e.Message}");
            return 2;
        }

        return host.Run(FirstScene.Build);
    }
}
