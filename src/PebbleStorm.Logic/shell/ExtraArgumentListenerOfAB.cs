/*
 * Captures a callback and two values at construction; Action passes them on in that order.
 */
namespace PebbleStorm.Logic.Shell;

/// <summary>A two-argument callback bound to its arguments.</summary>
public sealed class ExtraArgumentListener<A, B>
{
    readonly Action<A, B> m_Action;
    /// <summary>
    /// Readonly fixes which object is held, not its contents.
    /// </summary>
    readonly A m_ExtraArg0;
    readonly B m_ExtraArg1;

    public ExtraArgumentListener(Action<A, B> action, A extraArg0, B extraArg1)
    {
        m_Action = action;
        m_ExtraArg0 = extraArg0;
        m_ExtraArg1 = extraArg1;
    }

    public void Action() => m_Action(m_ExtraArg0, m_ExtraArg1);
}
