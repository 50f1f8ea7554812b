using System.Reflection;
using System.Text.Json;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Net;

/// <summary>
/// The remote-call dispatch and its two procedure tables, filled on first use from the methods that
/// <see cref="ClientProtocal"/> and <see cref="ServerProtocal"/> mark with <see cref="RemoteProcedureAttribute"/>.
/// A message names its procedure and its parameter class; the class must be the procedure's declared one,
/// compared by name, so the wire never chooses a type to load or make. Called on the game's main thread.
/// </summary>
internal static class RPC
{
    static readonly Lazy<IReadOnlyDictionary<string, RemoteProcedure>> s_ClientProtocals =
        new(() => Collect(typeof(ClientProtocal), serverSide: false, TableLog));
    static readonly Lazy<IReadOnlyDictionary<string, RemoteProcedure>> s_ServerProtocals =
        new(() => Collect(typeof(ServerProtocal), serverSide: true, TableLog));

    // a fault in declaring the procedures is the developer's; it goes to the log of the run that first uses a table
    static EngineLog TableLog => Scene.HasCurrent ? Scene.Current.Log : new EngineLog();

    /// <summary>The client's procedures by name.</summary>
    public static IReadOnlyDictionary<string, RemoteProcedure> mClientProtocals => s_ClientProtocals.Value;

    /// <summary>The server's procedures by name.</summary>
    public static IReadOnlyDictionary<string, RemoteProcedure> mServerProtocals => s_ServerProtocals.Value;

    /// <summary>Runs a message from the server on the client's <see cref="ClientProtocal"/>.</summary>
    public static void ResRemoteAction(NetProtocal message, ClientProtocal target)
    {
        var log = target.Log;
        if (!mClientProtocals.TryGetValue(message.Name, out var procedure))
        {
            log.Error(string.Format("客户端无法找到协议!!!{0}", message.Name));
            return;
        }
        Call(procedure, target, message, null, log);
    }

    /// <summary>Runs a message from the client at <paramref name="clientEndPoint"/> on the server's <see cref="ServerProtocal"/>.</summary>
    public static void ResRemoteCommand(NetProtocal message, string clientEndPoint, ServerProtocal target)
    {
        var log = target.Log;
        if (!mServerProtocals.TryGetValue(message.Name, out var procedure))
        {
            log.Info(string.Format("服务器无法找到协议!!!{0}", message.Name));
            return;
        }
        Call(procedure, target, message, clientEndPoint, log);
    }

    static void Call(RemoteProcedure procedure, object target, NetProtocal message, string? clientEndPoint, EngineLog log)
    {
        string failure;
        try
        {
            object parameter = Parameter(procedure, message);
            object?[] arguments = clientEndPoint == null ? [parameter] : [clientEndPoint, parameter];
            procedure.Method.Invoke(target, arguments);
            return;
        }
        catch (InvalidDataException e) { failure = e.Message; }
        catch (JsonException e) { failure = e.Message; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // the procedure itself failed; a peer's message must not take the game down with it
            failure = e.InnerException.GetType().Name + ": " + e.InnerException.Message;
        }
        log.Error(string.Format("协议调用出错!!!className:{0},parameters{1},exception:{2}", message.ClassName, message.Parameters, failure));
    }

    /// <summary>The message's parameter object, made as the procedure's declared class; any other class name is refused.</summary>
    static object Parameter(RemoteProcedure procedure, NetProtocal message)
    {
        var declared = procedure.ParameterClass;
        if (message.ClassName != declared.FullName)
            throw new InvalidDataException(string.Format("the procedure {0} takes {1}, not \"{2}\"", procedure.Name, declared.FullName, message.ClassName));
        return RecordJson.FromJson(message.Parameters, declared);
    }

    /// <summary>
    /// The procedures of <paramref name="protocolClass"/> by name. A method whose parameters do not fit its side
    /// is left out with an error line; a repeated name keeps the first procedure, also with an error line.
    /// </summary>
    public static IReadOnlyDictionary<string, RemoteProcedure> Collect(Type protocolClass, bool serverSide, EngineLog log)
    {
        var table = new Dictionary<string, RemoteProcedure>(StringComparer.Ordinal);
        var methods = protocolClass.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<RemoteProcedureAttribute>() != null)
            .OrderBy(m => m.MetadataToken);
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            bool fits = serverSide
                ? parameters.Length == 2 && parameters[0].ParameterType == typeof(string)
                : parameters.Length == 1;
            var parameterClass = parameters.Length > 0 ? parameters[^1].ParameterType : null;
            if (!fits || parameterClass == null || !parameterClass.IsClass || parameterClass == typeof(string) || parameterClass.GetConstructor(Type.EmptyTypes) == null)
            {
                log.Error(string.Format("The remote procedure {0}.{1} is left out: it must take {2}one parameter object of a class with a public constructor without arguments.",
                    protocolClass.Name, method.Name, serverSide ? "the sender's end point (string) and " : ""));
                continue;
            }
            if (!table.TryAdd(method.Name, new RemoteProcedure(method, parameterClass)))
                log.Error(string.Format("The remote procedure name {0} is declared twice in {1}; the first is kept.", method.Name, protocolClass.Name));
        }
        return table;
    }
}
