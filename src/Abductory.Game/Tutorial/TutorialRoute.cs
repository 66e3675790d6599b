using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tutorial;

/// <summary>
/// The first run's guide: an arrow on the carrier that leads along a route of points through the production
/// chain, and later to the upgrade pad.
/// </summary>
public class TutorialRoute : Component
{
    public required UIController hud;
    public required GameManager gameManager;
    public TrashGuide? trashGuide;

    public const int FieldPoint = 0;
    public const int Conveyor1Point = 2;
    public const int Conveyor1OutputPoint = 5;
    public const int Conveyor2Point = 6;
    public const int Conveyor2OutputPoint = 9;
    public const int BuilderPoint = 10;

    /// <summary>The route point at the upgrade pad; reaching point 10 stores it so a restart aims there.</summary>
    public const int UpgradePoint = 11;

    public required GameObject playerTutorial;
    public int currentTutorialPoint;
    public List<Transform> tutorialPoints = new();
    public int CurrentState;

    // The stage last acted on, so each change of stage tidies up once.
    private int seenStage = -1;
    private bool gaveWayToTrash;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute)
        {
            playerTutorial?.SetActive(true);
        }
        currentTutorialPoint = PlayerPrefs.GetInt(PrefKeys.Point);
    }

    public void CloseTutorCatch()
    {
        if (currentTutorialPoint == 0)
        {
            currentTutorialPoint = 1;
        }
    }

    public void PlusPoint()
    {
        currentTutorialPoint++;
        PlayerPrefs.SetInt(PrefKeys.Point, currentTutorialPoint);
    }

    /// <summary>Shows the arrow when the display prompts the next move.</summary>
    public void ShowArrow()
    {
        gaveWayToTrash = false;
        playerTutorial?.SetActive(true);
    }

    /// <summary>
    /// A step of the first route is done however the player got there: every point before
    /// <paramref name="point"/> counts as reached, with its prompt changes, so the arrow never stays behind on
    /// a point the player went round.
    /// </summary>
    public void CatchUpTo(int point)
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) != TutorialStage.FirstRoute)
        {
            return;
        }
        var last = Math.Min(point, tutorialPoints.Count);
        while (currentTutorialPoint >= 0 && currentTutorialPoint < last)
        {
            Reach(currentTutorialPoint);
        }
    }

    protected override void Update()
    {
        if (playerTutorial is null)
        {
            return;
        }
        var stage = PlayerPrefs.GetInt(PrefKeys.Tutorial);
        if (stage != seenStage)
        {
            EnterStage(stage);
        }
        TutorialArrowRule.GiveWayToTrash(playerTutorial, trashGuide, ref gaveWayToTrash);
        if (stage == TutorialStage.FirstRoute)
        {
            FollowRoute();
        }
        else if (stage == TutorialStage.Upgrade)
        {
            LeadToUpgrade();
        }
    }

    private void EnterStage(int stage)
    {
        seenStage = stage;
        if (stage == TutorialStage.FirstRoute)
        {
            return;
        }
        // Past the first route the only point left is the upgrade pad, wherever the route was left.
        if (currentTutorialPoint < UpgradePoint)
        {
            currentTutorialPoint = UpgradePoint;
            PlayerPrefs.SetInt(PrefKeys.Point, UpgradePoint);
        }
        hud?.HideRoutePrompts();
        if (stage == TutorialStage.Upgrade)
        {
            // Empty-handed, whether the first monster has just stood up or the game was restarted: the next
            // move is the pad, said at once.
            if (gameManager?.carrier is { pickedUp: 0 })
            {
                hud?.WalkToUpgrade();
            }
            return;
        }
        HideArrow();
        if (stage > TutorialStage.Upgrade)
        {
            hud?.HideUpgradePrompts();
        }
    }

    private void HideArrow()
    {
        gaveWayToTrash = false;
        playerTutorial.SetActive(false);
    }

    private void FollowRoute()
    {
        if (currentTutorialPoint >= tutorialPoints.Count)
        {
            HideArrow();
            return;
        }
        if (currentTutorialPoint < 0)
        {
            return;
        }
        var arrow = playerTutorial.transform;
        // A point on the way to a station is behind a player who is nearer to the next point than it is.
        while (IsWayPoint(currentTutorialPoint) && currentTutorialPoint + 1 < tutorialPoints.Count
               && IsBehind(arrow.position, tutorialPoints[currentTutorialPoint].position,
                   tutorialPoints[currentTutorialPoint + 1].position))
        {
            currentTutorialPoint++;
        }
        if (TutorialArrowRule.Apply(arrow, tutorialPoints[currentTutorialPoint].position, Time.deltaTime))
        {
            Reach(currentTutorialPoint);
        }
    }

    internal static bool IsWayPoint(int point) => point is not (FieldPoint or Conveyor1Point or Conveyor1OutputPoint
        or Conveyor2Point or Conveyor2OutputPoint or BuilderPoint or UpgradePoint);

    private static bool IsBehind(Vector3 player, Vector3 point, Vector3 next) =>
        Vector3.DistanceSquared(Flat(player), Flat(next)) < Vector3.DistanceSquared(Flat(point), Flat(next));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Reach(int point)
    {
        switch (point)
        {
            case FieldPoint:
                HideArrow();
                hud?.OpenCatch3Human();
                break;
            case Conveyor1Point:
                HideArrow();
                hud?.DropAllToConveyor1();
                break;
            case Conveyor1OutputPoint:
            case Conveyor2OutputPoint:
                HideArrow();
                break;
            case Conveyor2Point:
                HideArrow();
                hud?.DropAllToConveyor2();
                break;
            case BuilderPoint:
                HideArrow();
                PlayerPrefs.SetInt(PrefKeys.Point, UpgradePoint);
                break;
            case UpgradePoint:
                HideArrow();
                hud?.textWalkToUpgrade?.SetActive(false);
                break;
        }
        currentTutorialPoint = point + 1;
    }

    private void LeadToUpgrade()
    {
        if (currentTutorialPoint < 0 || currentTutorialPoint >= tutorialPoints.Count)
        {
            return;
        }
        if (TutorialArrowRule.Apply(playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime)
            && currentTutorialPoint == UpgradePoint)
        {
            HideArrow();
            hud?.textWalkToUpgrade?.SetActive(false);
        }
    }
}
