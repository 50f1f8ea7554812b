/*
 * Captures a callback and four values at construction, so a parameterless Action call can run it
 * later, repeatedly if needed.
 */
namespace PebbleStorm.Logic.Shell;

/// <summary>A four-argument callback bound to its arguments.</summary>
public sealed class ExtraArgumentListener<A, B, C, D>
{
    readonly Action<A, B, C, D> m_Action;
    readonly A m_ExtraArg0;
    readonly B m_ExtraArg1;
    readonly C m_ExtraArg2;
    readonly D m_ExtraArg3;

    public ExtraArgumentListener(Action<A, B, C, D> action, A extraArg0, B extraArg1, C extraArg2, D extraArg3)
    {
        m_Action = action;
        m_ExtraArg0 = extraArg0;
        m_ExtraArg1 = extraArg1;
        m_ExtraArg2 = extraArg2;
        m_ExtraArg3 = extraArg3;
    }

    /// <summary>
    /// Runs the callback on the caller's thread; an exception it throws reaches that caller.
    /// </summary>
    public void Action() => m_Action(m_ExtraArg0, m_ExtraArg1, m_ExtraArg2, m_ExtraArg3);
}
