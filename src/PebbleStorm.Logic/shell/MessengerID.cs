namespace PebbleStorm.Logic.Shell;

/// <summary>Hands out the event ids of the running program: 0, 1, 2, …</summary>
public static class MessengerID
{
    // ids name event kinds for the whole process (they are kept in static fields), so they are not per scene;
    // the fields of different classes may be initialised on different threads at once
    static int s_NextId = -1;

    public static int Gen() => Interlocked.Increment(ref s_NextId);
}
