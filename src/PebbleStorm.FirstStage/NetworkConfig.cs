using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// Addresses of the outside services, as the current scene's <see cref="NetworkSettings"/> hold them (read
/// once per scene from the data folder's "network.json" and the command line).
/// </summary>
public static class NetworkConfig
{
    /// <summary>The content server's base address (the application identifier follows it), or null when none is set.</summary>
    public static string? CDN_ADDRESS => Current.Cdn;

    /// <summary>The local network play server.</summary>
    public static string SERVER_IP_ADDRESS => Current.Server;

    public static int SERVER_PORT => Current.Port;

    /// <summary>The current scene's settings, read on first use.</summary>
    public static NetworkSettings Current
    {
        get
        {
            var scene = Scene.Current;
            return scene.Services.Get(scene, static s => NetworkSettings.Load(s.Platform.PersistentDataPath, s.Platform.NetworkSwitches, s.Log));
        }
    }
}
