namespace PebbleStorm.FirstStage;

/// <summary>Build switches and constants shared by both stages.</summary>
public static class Config
{
    /// <summary>The application identifier; the last element of the content server address.</summary>
    public const string PackageName = "com.larkvane.pebblestorm";
    /// <summary>The application's version string: it names the persistent archive folder and the local update manifest.</summary>
    public const string BundleVersion = "1.0.0";
    public const int BundleVersionCode = 1;

    // build-time settings: nothing in the program assigns them
    public static bool EnableHotUpdate = false;
    public static bool EnableLogicUpdate = false;
    public static bool UseAssetBundlesInEditor = false;

    /// <summary>A developer build: set with the build property DevVersion (<c>dotnet build -p:DevVersion=true</c>).</summary>
#if PEBBLE_DEV_VERSION
    public static bool DevVersion = true;
#else
    public static bool DevVersion = false;
#endif
}
