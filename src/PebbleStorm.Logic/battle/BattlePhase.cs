namespace PebbleStorm.Logic.Battle;

/// <summary>
/// What a game on the battle screen is doing. The screen holds exactly one of these at a time and enters
/// each through one method, so no two stops can disagree about whether the game runs. A dialog is not a
/// phase: it stands over one (a pause can be opened over a settlement that goes on underneath), see
/// <see cref="BattleDialog"/>.
/// </summary>
public enum BattlePhase
{
    /// <summary>The "3", "2", "1" before the first piece.</summary>
    CountDown,
    /// <summary>Pieces fall, time runs, input acts (unless a dialog stands over the game).</summary>
    Running,
    /// <summary>A round, a level-up clear or a hard drop's landing is being settled; its end decides what comes next.</summary>
    Settling,
    /// <summary>The tutorial holds the piece where it is until the player answers the step.</summary>
    Held,
    /// <summary>The bomb item is blackening and clearing the board.</summary>
    Bomb,
    /// <summary>The change item's brick chooser is open.</summary>
    Choosing,
    /// <summary>The game is lost; only a continue or leaving the screen follows.</summary>
    Lost,
    /// <summary>A continue is emptying the board.</summary>
    Continuing,
    /// <summary>The screen has closed: callbacks still under way must not act on the next game.</summary>
    Closed,
}
