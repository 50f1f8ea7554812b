namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// A source of rewarded adverts by placement (a named slot such as "rewardedVideo"; null or "" is the
/// service's default placement). The result of a show comes back later, on the main thread, exactly once.
/// </summary>
public interface IAdvertService
{
    /// <summary>Whether adverts exist at all on this machine.</summary>
    bool IsSupported { get; }

    /// <summary>Whether an advert of the placement can be shown now.</summary>
    bool IsReady(string? placement = null);

    /// <summary>
    /// Shows an advert of the placement and reports how it ended through <paramref name="onResult"/>;
    /// <paramref name="caption"/> is a line the advert shows, saying what watching it to the end earns.
    /// </summary>
    void Show(string? placement, Action<AdvertResult> onResult, string? caption = null);
}
