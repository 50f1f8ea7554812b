namespace PebbleStorm.Logic.Shell;

/// <summary>A four-argument callback with its last three arguments bound: <see cref="Action"/> takes the first.</summary>
public sealed class ExtraArgumentAction<A, B, C, D>
{
    readonly Action<A, B, C, D> m_Action;
    readonly B m_ExtraArg1;
    readonly C m_ExtraArg2;
    readonly D m_ExtraArg3;

    public ExtraArgumentAction(Action<A, B, C, D> action, B extraArg1, C extraArg2, D extraArg3)
    {
        m_Action = action;
        m_ExtraArg1 = extraArg1;
        m_ExtraArg2 = extraArg2;
        m_ExtraArg3 = extraArg3;
    }

    public void Action(A arg) => m_Action(arg, m_ExtraArg1, m_ExtraArg2, m_ExtraArg3);
}
