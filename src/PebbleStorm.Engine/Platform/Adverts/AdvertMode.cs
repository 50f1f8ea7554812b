namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// How the desktop advert service behaves. Only <see cref="Normal"/> is for players; the others let a test
/// or a person trying the game out reach every path of the callers without waiting.
/// </summary>
public enum AdvertMode
{
    /// <summary>Ready except for a few seconds after each show; the player watches or closes the advert.</summary>
    Normal,
    /// <summary>Ready at every moment, also right after a show; showing works as in <see cref="Normal"/>.</summary>
    AlwaysReady,
    /// <summary>Never ready; a show fails.</summary>
    NeverReady,
    /// <summary>Ready; a show ends at once as if the player had closed it.</summary>
    AlwaysSkipped,
    /// <summary>Ready; a show fails at once.</summary>
    AlwaysFailed,
}
