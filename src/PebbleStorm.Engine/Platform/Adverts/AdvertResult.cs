namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>How a shown advert ended.</summary>
public enum AdvertResult
{
    /// <summary>The advert could not be shown (none ready, one already showing, nowhere to show it).</summary>
    Failed,
    /// <summary>The player closed it before the end: no reward.</summary>
    Skipped,
    /// <summary>The player watched it to the end: the reward is earned.</summary>
    Finished,
}
