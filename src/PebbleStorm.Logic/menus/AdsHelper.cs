using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// Rewarded adverts for the game's buttons: whether one can be shown (telling the player by toast when
/// not) and showing one with the outcome routed to the caller's handlers. The service is the platform's
/// (<see cref="Engine.Platform.PlatformServices.Adverts"/>); this class keeps nothing.
/// </summary>
public static class AdsHelper
{
    /// <summary>The placement of the shop's and the items bar's adverts; the failure dialog uses the default one (null).</summary>
    public const string RewardedVideo = "rewardedVideo";

    /// <summary>Message shown when no advert can be shown, and when one that was ready fails to play.</summary>
    public const int NoAdvertMessage = 28;

    /// <summary>Message shown when the player closes an advert before its end: nothing is earned, and they are told so.</summary>
    public const int ClosedEarlyMessage = 31;

    /// <summary>The advert's line for an item: "Watch to the end to earn {0} ×1."</summary>
    public const int EarnItemCaption = 32;

    /// <summary>The advert's line for a continue after a loss.</summary>
    public const int ContinueCaption = 33;

    static IAdvertService Service => Scene.Current.Platform.Adverts;

    /// <summary>Whether an advert of <paramref name="adsName"/> (the default placement when null) can be shown now; with <paramref name="tips"/> a "no" is told by toast.</summary>
    public static bool IsAdsReady(bool tips = false, string? adsName = null)
    {
        var service = Service;
        bool ready = service.IsSupported && service.IsReady(adsName);
        if (!ready && tips) FloatBox.ShowLanguage(NoAdvertMessage);
        return ready;
    }

    /// <summary>
    /// Shows an advert of <paramref name="adsName"/>; the handler of its outcome runs, when given. An advert
    /// closed early or one that fails to play says so by toast first: the callers reward only a finished one,
    /// and a press that earned nothing must not pass in silence.
    /// </summary>
    public static void ShowAds(Action? finishedHandle, Action? skippedHandle = null, Action? FailedHandle = null, string? adsName = null, string? caption = null)
    {
        Service.Show(adsName, caption: caption, onResult: result =>
        {
            switch (result)
            {
                case AdvertResult.Finished: finishedHandle?.Invoke(); break;
                case AdvertResult.Skipped:
                    FloatBox.ShowLanguage(ClosedEarlyMessage);
                    skippedHandle?.Invoke();
                    break;
                case AdvertResult.Failed:
                    FloatBox.ShowLanguage(NoAdvertMessage);
                    FailedHandle?.Invoke();
                    break;
            }
        });
    }
}
