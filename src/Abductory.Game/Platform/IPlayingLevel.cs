namespace Abductory.Game.Platform;

/// <summary>What the outside services may know of the level being played: its number.</summary>
public interface IPlayingLevel
{
    int PlayingLevel { get; }
}
