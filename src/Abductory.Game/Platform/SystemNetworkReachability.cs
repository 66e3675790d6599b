using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

/// <summary>The machine's network state, as the engine reads it.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public NetworkReachability Current => Application.internetReachability;
}
