namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The program's event ids. They are assigned in declaration order when the class is first used, so they
/// are 0 to 19 whatever field is read first. Ids 0-9 and 11-15 are declared for compatibility; nothing
/// sends them.
/// </summary>
public static class MessengerType
{
    public static readonly int RESTART_GAME = GenID();
    public static readonly int CHANGE_DAY = GenID();
    public static readonly int CHANGE_DAY_ON_FIVE = GenID();
    public static readonly int NM_CONNECTION = GenID();
    public static readonly int PING_TOO_SLOW = GenID();
    public static readonly int PING_NORMAL = GenID();
    public static readonly int FLOWHINTWINDOW = GenID();
    public static readonly int ENTER_FULLSCREEN_UI = GenID();
    public static readonly int LEAVE_FULLSCREEN_UI = GenID();
    public static readonly int SEND_SDK_MESSAGE = GenID();
    public static readonly int ICON_FLY_FETCH_END = GenID();
    public static readonly int BEGIN_GAME = GenID();
    public static readonly int GAME_OVER = GenID();
    public static readonly int SHOOT_BRICK = GenID();
    public static readonly int DESTROY_BULLET = GenID();
    public static readonly int SCORE_UPDATE = GenID();
    public static readonly int RISING_DADDY = GenID();
    /// <summary>Argument: list of the cleared yellow bricks' nodes.</summary>
    public static readonly int PLAY_GET_GOLD_ANIM = GenID();
    /// <summary>Argument: list of the cleared green bricks' nodes.</summary>
    public static readonly int PLAY_GET_TIME_ANIM = GenID();
    /// <summary>No argument: the gold balance changed by a purchase.</summary>
    public static readonly int UPDATE_GOlD = GenID();

    public static int GenID() => MessengerID.Gen();
}
