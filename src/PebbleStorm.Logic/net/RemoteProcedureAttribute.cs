namespace PebbleStorm.Logic.Net;

/// <summary>
/// Marks a public method of <see cref="ClientProtocal"/> or <see cref="ServerProtocal"/> as callable from the
/// other side under its method name. A client's procedure takes its parameter object; a server's takes the
/// sender's end point text, then its parameter object. The parameter's declared class is the only class a
/// message for it may name and the only one made from the message's JSON.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
internal sealed class RemoteProcedureAttribute : Attribute
{
}
