namespace PebbleStorm.Logic.Net;

/// <summary>The parameter of a Pong: the answered Ping's time and number, given back unchanged.</summary>
internal sealed class NetPong
{
    public double sentAt;
    public int sequence;
}
