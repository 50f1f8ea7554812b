namespace PebbleStorm.Logic.Shell;

public static class CommonUtils
{
    /// <summary>The method as a callback value.</summary>
    public static Action MethodToAction(Action action) => action;
}
