/*
 * Checks how AdsHelper passes requests to the advert service and hands the result back. Install
 * puts a ScriptedAdverts into a new test scene, the test sets its answer, and AdsHelper is then
 * called as game code would call it. The handlers that ran and the placements noted in Asked show
 * what went through.
 */
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Menus;

namespace PebbleStorm.Logic.Tests.Menus;

public class AdsHelperTests
{
    /// <summary>An advert service that answers at once with a chosen result and notes what it was asked.</summary>
    sealed class ScriptedAdverts : IAdvertService
    {
        public bool Supported = true;
        public bool Ready = true;
        public AdvertResult Result;
        /// <summary>
        /// Filled by IsReady as well as Show, so its length also tells how often the service was
        /// contacted.
        /// </summary>
        public readonly List<string?> Asked = new();
        public bool IsSupported => Supported;
        public bool IsReady(string? placement = null) { Asked.Add(placement); return Ready; }
        /// <summary>
        /// Calls back before it returns, so a test can look at the handlers right after ShowAds,
        /// without stepping the scene.
        /// </summary>
        public void Show(string? placement, Action<AdvertResult> onResult, string? caption = null) { Asked.Add(placement); onResult(Result); }
    }

    /// <summary>
    /// Scene and service are new for each case, so Asked starts empty. Call it before AdsHelper,
    /// and set the answer on the returned object.
    /// </summary>
    static ScriptedAdverts Install()
    {
        var scene = TestScene.Create();
        var adverts = new ScriptedAdverts();
        scene.Platform.Adverts = adverts;
        return adverts;
    }

    [Theory]
    [InlineData(AdvertResult.Finished, "finished")]
    [InlineData(AdvertResult.Skipped, "skipped")]
    [InlineData(AdvertResult.Failed, "failed")]
    public void Each_result_reaches_its_own_handler_only(AdvertResult result, string expected)
    {
        var adverts = Install();
        adverts.Result = result;
        var heard = new List<string>();
        AdsHelper.ShowAds(() => heard.Add("finished"), () => heard.Add("skipped"), () => heard.Add("failed"), AdsHelper.RewardedVideo);
        Assert.Equal(new[] { expected }, heard);
        // A single entry: ShowAds goes straight to Show, as a call to IsReady would have noted the
        // placement a second time.
        Assert.Equal(new string?[] { AdsHelper.RewardedVideo }, adverts.Asked);
    }

    /// <summary>
    /// Leaving out the other handlers must be harmless, and a reward may only come from a finished
    /// advert. Without a placement, the service is handed null.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Skipped)]
    [InlineData(AdvertResult.Failed)]
    public void With_only_a_finished_handler_a_skipped_or_failed_advert_gives_nothing(AdvertResult result)
    {
        var adverts = Install();
        adverts.Result = result;
        int rewards = 0;
        AdsHelper.ShowAds(() => rewards++);
        Assert.Equal(0, rewards);
        Assert.Equal(new string?[] { null }, adverts.Asked);
    }

    /// <summary>
    /// Both flags must hold: an advert that is ready counts for nothing when the service is not
    /// supported.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Ready_needs_a_supported_service_with_an_advert_for_the_placement(bool supported, bool ready, bool expected)
    {
        var adverts = Install();
        adverts.Supported = supported;
        adverts.Ready = ready;
        Assert.Equal(expected, AdsHelper.IsAdsReady(false, AdsHelper.RewardedVideo));
    }
}
