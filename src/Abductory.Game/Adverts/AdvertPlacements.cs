/*
 * Keys that tell one advert spot from another: callers pass them to AdvertFacade, which hands them
 * to the network and writes them into its advert records as the placement, so a changed text shows
 * up there as a different placement.
 */
namespace Abductory.Game.Adverts;

/// <summary>The placement texts the game shows its adverts under.</summary>
public static class AdvertPlacements
{
    public const string PlayerUpgrade = "get_player_upgrade";
    /// <summary>
    /// ForAssistant returns this and the next three for worker ids 0 to 3, the same order as
    /// AnalyticsEventSender's assistant names.
    /// </summary>
    public const string BagLoader = "get_assistant_upgrade_bag_loader";
    public const string LoaderOfBodies = "get_assistant_upgrade_loader_of_bodies";
    public const string LoaderOfBrains = "get_assistant_upgrade_loader_of_brains";
    public const string CatcherOfPeople = "get_assistant_upgrade_catcher_of_people";
    public const string AssistantMonster = "get_active_assistant_monster";
    public const string ClosePanelUpgrade = "close_panel_upgrade";
    public const string ClosePanelBooster = "close_panel_booster";
    public const string DropItemToContainer = "drop_item_to_conteiner";
    public const string CutscenesFirstMonster = "cutscenes_first_monster";
    public const string FinishLevel = "finish_level";

    /// <summary>The rewarded placement of an assistant's hiring button; empty for an unknown id.</summary>
    public static string ForAssistant(int workerID) => workerID switch
    {
        0 => BagLoader,
        1 => LoaderOfBodies,
        2 => LoaderOfBrains,
        3 => CatcherOfPeople,
        _ => "",
    };
}
