namespace PebbleStorm.Logic.Shell;

/// <summary>A callback bound to stored arguments: <see cref="Action"/> turns it into an argument-less handler (for buttons and timers).</summary>
public sealed class ExtraArgumentListener
{
    readonly Action<object?[]> m_Action;
    readonly object?[] m_ExtraArgs;

    public ExtraArgumentListener(Action<object?[]> action, params object?[] extraArgs)
    {
        m_Action = action;
        m_ExtraArgs = extraArgs;
    }

    public void Action() => m_Action(m_ExtraArgs);
}
