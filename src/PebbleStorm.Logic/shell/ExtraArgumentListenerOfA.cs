/*
 * Holds a callback and its argument from construction, so Action can be handed over wherever a
 * parameterless handler is expected.
 */
namespace PebbleStorm.Logic.Shell;

/// <summary>A one-argument callback bound to its argument.</summary>
public sealed class ExtraArgumentListener<A>
{
    readonly Action<A> m_Action;
    readonly A m_ExtraArg;

    public ExtraArgumentListener(Action<A> action, A extraArg)
    {
        m_Action = action;
        m_ExtraArg = extraArg;
    }

    public void Action() => m_Action(m_ExtraArg);
}
