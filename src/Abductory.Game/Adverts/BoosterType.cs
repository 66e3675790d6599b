namespace Abductory.Game.Adverts;

/// <summary>A booster's kind; also its place in the game manager's list and in the save file.</summary>
public enum BoosterType
{
    speed = 0,
    capacity = 1,
    shield = 2,
}
