using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

/// <summary>Whether the machine can reach a network.</summary>
public interface INetworkReachability
{
    NetworkReachability Current { get; }
}
