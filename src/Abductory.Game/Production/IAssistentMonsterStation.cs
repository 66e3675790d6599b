namespace Abductory.Game;

/// <summary>
/// What the catching monster needs of its station: the working flag it clears at the end of its rounds, and
/// the advert pad it shows. The station component implements it once it exists.
/// </summary>
public interface IAssistentMonsterStation
{
    bool isMonsterActive { get; set; }

    void SetTriggerActive(bool isActive);
}
