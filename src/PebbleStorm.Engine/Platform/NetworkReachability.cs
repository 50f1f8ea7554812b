namespace PebbleStorm.Engine.Platform;

/// <summary>How the machine can reach a network. A desktop reaches it through a local area network or not at all.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
