namespace Abductory.Game;

/// <summary>Whether the machine can reach a network.</summary>
public interface INetworkReachability
{
    NetworkReachability Current { get; }
}
