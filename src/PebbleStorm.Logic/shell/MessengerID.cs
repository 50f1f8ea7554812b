namespace PebbleStorm.Logic.Shell;

/// <summary>Hands out the event ids of the running program: 0, 1, 2, …</summary>
public static class MessengerID
{
    static int id;

    public static int Gen() => id++;
}
