namespace PebbleStorm.FirstStage;

/// <summary>
/// Build switches and constants shared by both stages. The switches are fixed when the program is built
/// (build properties, <c>dotnet build -p:DevVersion=true</c>); nothing in the program assigns them.
/// </summary>
public static class Config
{
    /// <summary>The application identifier; the last element of the content server address.</summary>
    public const string PackageName = "com.larkvane.pebblestorm";
    /// <summary>The application's version string: it names the persistent archive folder and the local update manifest.</summary>
    public const string BundleVersion = "1.0.0";
    public const int BundleVersionCode = 1;

    /// <summary>
    /// Whether the first stage offers the content update (when a content server address is set). On unless
    /// built with <c>-p:EnableHotUpdate=false</c>.
    /// </summary>
#if PEBBLE_NO_HOT_UPDATE
    public static bool EnableHotUpdate = false;
#else
    public static bool EnableHotUpdate = true;
#endif

    /// <summary>
    /// Whether the game-logic module is taken from a downloaded (and checked) module archive when there is one.
    /// On unless built with <c>-p:EnableLogicUpdate=false</c>.
    /// </summary>
#if PEBBLE_NO_LOGIC_UPDATE
    public static bool EnableLogicUpdate = false;
#else
    public static bool EnableLogicUpdate = true;
#endif

    public static bool UseAssetBundlesInEditor = false;

    /// <summary>A developer build: set with the build property DevVersion (<c>dotnet build -p:DevVersion=true</c>).</summary>
#if PEBBLE_DEV_VERSION
    public static bool DevVersion = true;
#else
    public static bool DevVersion = false;
#endif
}
