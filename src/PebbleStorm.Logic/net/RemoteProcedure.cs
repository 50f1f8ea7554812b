using System.Reflection;

namespace PebbleStorm.Logic.Net;

/// <summary>One entry of a procedure table: the method and the class of the parameter object it takes.</summary>
internal sealed class RemoteProcedure
{
    public RemoteProcedure(MethodInfo method, Type parameterClass)
    {
        Method = method;
        ParameterClass = parameterClass;
    }

    public MethodInfo Method { get; }

    public Type ParameterClass { get; }

    public string Name => Method.Name;
}
