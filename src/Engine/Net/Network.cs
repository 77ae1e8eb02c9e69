namespace Engine.Net;

/// <summary>Network settings shared by every web request.</summary>
public static class Network
{
    static volatile NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    static volatile TimeProvider clock = TimeProvider.System;

    /// <summary>How the network is reached; a local network by default.</summary>
    /// <remarks>While it is <see cref="NetworkReachability.NotReachable"/>, every web request fails at once without touching the network.</remarks>
    public static NetworkReachability Reachability
    {
        get => reachability;
        set => reachability = value;
    }

    /// <summary>The clock that measures web request time-outs.</summary>
    public static TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }
}
