namespace Engine.Net;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    /// <summary>The network cannot be reached.</summary>
    NotReachable,

    /// <summary>Reachable through a mobile data network.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Reachable through a local network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork,
}
