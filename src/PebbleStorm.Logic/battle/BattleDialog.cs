namespace PebbleStorm.Logic.Battle;

/// <summary>The one dialog of the battle screen that stands over the game, if any; while one is open the game is stopped.</summary>
public enum BattleDialog
{
    None,
    Pause,
    NewItem,
    Failure,
    /// <summary>The window's own rewarded advert over the game (not a loss of focus): the game waits under it and runs on after it.</summary>
    Advert,
}
