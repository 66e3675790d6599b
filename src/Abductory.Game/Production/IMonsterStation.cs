namespace Abductory.Game.Production;

/// <summary>
/// What the catching monster needs of its station: the working flag it clears at the end of its rounds, and
/// the advert pad it shows. The level's station is one; the workers' tests use a stand-in.
/// </summary>
public interface IMonsterStation
{
    bool isMonsterActive { get; set; }

    void SetTriggerActive(bool isActive);
}
