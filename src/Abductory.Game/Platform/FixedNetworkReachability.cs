using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

/// <summary>One answer for the whole run: offline in headless runs, whatever a test asks for.</summary>
public sealed class FixedNetworkReachability(NetworkReachability current = NetworkReachability.NotReachable)
    : INetworkReachability
{
    public NetworkReachability Current { get; set; } = current;
}
