namespace PebbleStorm.Logic.Data;

/// <summary>
/// The six battle items. The values are also the colour ids of the special bricks the items make and the
/// keys of the Item table; ascending by value they run Bomb, Virus, Filled, Gravity, Crush, Switch, which
/// is the order in which unlocks are announced.
/// </summary>
public enum GameItemType
{
    CrushItem = 3010009,
    BombItem = 3010005,
    SwitchItem = 3010010,
    GravityItem = 3010008,
    FilledItem = 3010007,
    VirusItem = 3010006,
}
