namespace Abductory.Game.Tutorial;

/// <summary>The "step_name" texts of the "tutorial" analytics event, in the order a first run meets them.</summary>
public static class TutorialSteps
{
    public const string CatchHuman = "01_catch_human";
    public const string DropHumanToConveyor1 = "02_drop_human_to_conveyor1";
    public const string DropHumanToConveyor2 = "03_drop_human_to_conveyor2";
    public const string DropHumanToMonster = "04_drop_human_to_monster";
    public const string FirstMonsterDead = "05_first_monster_dead";
    public const string WalkToUpgrade = "06_walk_to_upgrade";
    public const string WalkToTrash = "07_walk_to_trash";
    public const string WalkToMetalParts = "08_walk_to_metal_parts";
    public const string DropMetalParts = "09_drop_metal_parts";
}
