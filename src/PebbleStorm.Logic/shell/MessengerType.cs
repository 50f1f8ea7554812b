namespace PebbleStorm.Logic.Shell;

/// <summary>
/// The program's event ids for the scene's messenger. They are numbered 0 to 19 in the order below when
/// the class is first used, whichever id is read first; they live only in the running program.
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
    /// <summary>A flying icon reached its target (no arguments).</summary>
    public static readonly int ICON_FLY_FETCH_END = GenID();
    public static readonly int BEGIN_GAME = GenID();
    public static readonly int GAME_OVER = GenID();
    public static readonly int SHOOT_BRICK = GenID();
    public static readonly int DESTROY_BULLET = GenID();
    public static readonly int SCORE_UPDATE = GenID();
    /// <summary>Developer cheat: rows rise (no arguments).</summary>
    public static readonly int RISING_DADDY = GenID();
    /// <summary>Yellow bricks were cleared; argument: the list of their nodes.</summary>
    public static readonly int PLAY_GET_GOLD_ANIM = GenID();
    /// <summary>Green bricks were cleared; argument: the list of their nodes.</summary>
    public static readonly int PLAY_GET_TIME_ANIM = GenID();
    /// <summary>A purchase took gold (no arguments).</summary>
    public static readonly int UPDATE_GOlD = GenID();

    public static int GenID() => MessengerID.Gen();
}
