namespace Abductory.Game.Tutorial;

/// <summary>Values of the "Tutorial" preference: how far the first run's guide has come.</summary>
public static class TutorialStage
{
    /// <summary>Catch humans, feed both conveyors, bring parts to the monster builder.</summary>
    public const int FirstRoute = 0;

    /// <summary>The first part is in the builder; waiting for the first monster.</summary>
    public const int WaitingForFirstMonster = 1;

    /// <summary>Go to the upgrade zone, hire an assistant, buy capacity.</summary>
    public const int Upgrade = 2;

    /// <summary>The first capacity purchase is made; collect and deliver metal parts.</summary>
    public const int MetalParts = 3;

    public const int Finished = 4;
}

/// <summary>Values of the "FirstMonster" preference.</summary>
public static class FirstMonsterStage
{
    public const int NotBuilt = 0;

    /// <summary>The first monster is complete; its death scene has not been watched yet.</summary>
    public const int Built = 1;

    /// <summary>A monster died while the monster camera was on: the introduction is over.</summary>
    public const int Introduced = 2;
}

/// <summary>Values of the "TutorialTrash" preference.</summary>
public static class TrashGuideStage
{
    /// <summary>Not started yet, or cancelled because the carrier emptied its hands.</summary>
    public const int Waiting = 0;

    public const int Running = 1;

    public const int Done = 2;
}
