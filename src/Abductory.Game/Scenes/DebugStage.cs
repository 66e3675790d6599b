/*
 * Puts a running level into a named moment by calling the game's own methods and overwriting a few
 * live values. AttachIfAsked is the entry: it adds the component to the game manager's object,
 * whose Start launches the Stage coroutine. Stage waits a frame, requires a carrier and then
 * branches on the name. Most branches act once and finish, but a monster stage ending in "-face"
 * stays in FaceMonster until that monster is gone. Station and trash stages can also write saved
 * preferences, not just scene state.
 */
using System.Collections;
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Game.Adverts;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Scenes;

/// <summary>
/// "ABDUCTORY_STAGE" in a --debug run puts a level into one moment of the boosters or the assistant monster
/// station or the tutorial, so a timed window run can show it: booster-offer, booster-panel, booster-running,
/// station-fill, station-flyover, station-working, trash-guide; monster0 to monster2 (a monster of that design out,
/// the view on it; "-armed" after the number arms it, "-face" stops it and looks at it from the front) and menu (the
/// map between levels).
/// </summary>
public sealed class DebugStage : Component
{
    public const string Variable = "ABDUCTORY_STAGE";

    public string stage = "";
    public required GameManager gameManager;

    public static void AttachIfAsked(LevelContext ctx)
    {
        var stage = Environment.GetEnvironmentVariable(Variable);
        if (!Application.isDebug || string.IsNullOrWhiteSpace(stage))
        {
            return;
        }
        // Trimming matters because stage names are compared exactly, including case.
        ctx.gameManager.gameObject.AddComponent(new DebugStage { stage = stage.Trim(), gameManager = ctx.gameManager });
        Log.Info($"Debug stage '{stage.Trim()}'.");
    }

    protected override void Start() => StartCoroutine(Stage());

    private IEnumerator Stage()
    {
        // Resumes on the next frame, giving the level's other components time to start before
        // their fields are read.
        yield return null;
        var manager = gameManager;
        // Checked once for all stages, so even those that never move the carrier, such as the
        // menu, stop here without one.
        if (manager.carrier is not { } carrier)
        {
            Log.Warning($"Debug stage '{stage}' needs the carrier; the level has none.");
            yield break;
        }
        var boosters = manager.boosterControllers;
        switch (stage)
        {
            case "booster-offer":
                carrier.transform.position = LevelLayout.BoosterPadCapacity + new Vector3(0f, 0f, 9f);
                manager.StartBoosterControllersFirst();
                break;
            case "booster-panel":
                // The controller list is indexed by enum value, which relies on BoosterBuilder
                // adding the controllers in that order. The count is set before the panel opens.
                boosters[(int)BoosterType.capacity].startTimeCount = 6;
                boosters[(int)BoosterType.capacity].OpenPanelBooster();
                break;
            case "booster-running":
                // All boosters are started first and the timers overwritten afterwards, so
                // starting cannot undo the chosen values. Shield keeps the timer that its start
                // gave it.
                foreach (var booster in boosters)
                {
                    booster.ActiveBooster();
                }
                // Speed well into its time, capacity in its last seconds, shield just started.
                boosters[(int)BoosterType.speed].buttonBooster.timer = 15f;
                boosters[(int)BoosterType.capacity].buttonBooster.timer = 110f;
                break;
            case "station-fill":
            case "station-flyover":
            case "station-working":
                // The hired flag is written before ActiveCatchMonster so that it is in place when
                // that call runs. The flyover stage leaves the stored value as it is.
                if (stage != "station-flyover")
                {
                    PlayerPrefs.SetInt(PrefKeys.CatcherHired, 1);
                }
                manager.ActiveCatchMonster();
                if (manager.CatchAssistantMonster?.GetComponent<MonsterStation>() is not { } station)
                {
                    Log.Warning($"Debug stage '{stage}' needs the station; the level has none.");
                    break;
                }
                // Parts alternate starting with a body: 8 gives four bodies and four heads, 5
                // gives three bodies and two heads.
                var parts = stage == "station-working" ? 8 : 5;
                for (var i = 0; i < parts; i++)
                {
                    if (i % 2 == 0)
                    {
                        station.SetBodies();
                    }
                    else
                    {
                        station.SetHeads();
                    }
                }
                carrier.transform.position = LevelLayout.Station + new Vector3(-6f, 0f, -9f);
                // Only the working stage hands the camera to the station's monster; the others
                // leave its target alone.
                if (stage == "station-working" && manager.PlayerCamera?.GetComponent<CameraFollow>() is { } follow)
                {
                    follow.target = station.catchMonster.transform;
                }
                break;
            case "trash-guide":
                // Two copies of the conveyor's head template go straight to the carrier. Without
                // that conveyor the stage still goes on, only without the heads.
                if (manager.Conveyor3 is { } heads)
                {
                    for (var i = 0; i < 2; i++)
                    {
                        carrier.SetToPointCarrierAfterConveyor(ItemKind.Head, Instantiate(heads.outputTemplate));
                    }
                }
                carrier.transform.position = LevelLayout.BuilderHeadZone + new Vector3(-6f, 0f, 8f);
                // Stored before the guide is called, so the running state is already in place when
                // SetTutorial2 executes.
                PlayerPrefs.SetInt(PrefKeys.TutorialTrash, TrashGuideStage.Running);
                manager.trashGuide?.SetTutorial2();
                break;
            case "menu":
                SceneManager.LoadScene(LevelScenes.Menu);
                break;
            // "monster" has seven letters, so the digit is at index 7 and the length test must
            // come before reading it. "monster2-armed" passes 2 to the builder; "monster3" or a
            // bare "monster" falls through to the warning.
            case var named when named.StartsWith("monster", StringComparison.Ordinal) && named.Length >= 8
                && named[7] is >= '0' and <= '2':
                manager.monsterBuilder?.BuildMonsterAdmin(named[7] - '0');
                // "-armed" may stand anywhere but "-face" must come last: "monster1-armed-face"
                // does both, "monster1-face-armed" only arms.
                if (named.Contains("-armed", StringComparison.Ordinal) && Runtime.FindObjectOfType<MonsterController>() is { } built)
                {
                    built.ActiveWeapon();
                }
                manager.SetCameraToMonster();
                if (named.EndsWith("-face", StringComparison.Ordinal) && Runtime.FindObjectOfType<MonsterController>() is { } posed)
                {
                    // Comes last because it does not finish while the monster lives; anything
                    // after it would wait.
                    yield return FaceMonster(posed);
                }
                break;
            default:
                Log.Warning($"Unknown debug stage '{stage}'.");
                break;
        }
    }

    /// <summary>Holds the monster where it stands and keeps the drawing camera a few steps in front of its face.</summary>
    private static IEnumerator FaceMonster(MonsterController monster)
    {
        if (monster.ai is { } agent)
        {
            agent.isStopped = true;
        }
        // Position and camera are read again each frame, so the view keeps up if either changes,
        // and the loop ends once the monster is destroyed.
        while (monster.gameObject.IsAlive)
        {
            if (Camera.main is { } view)
            {
                if (view.GetComponent<CameraFollow>() is { } follow)
                {
                    // The follower would otherwise keep moving the same camera and compete with
                    // the pose set below.
                    follow.enabled = false;
                }
                var at = monster.transform.position;
                var front = monster.transform.forward;
                // The cross product gives a sideways direction, so the view is slightly from the
                // side. For a monster at the origin facing +Z the eye is at (4, 5, 11), looking
                // down at a point 2.6 above the ground.
                var eye = at + front * 11f + Vector3.Cross(Vector3.UnitY, front) * 4f + new Vector3(0f, 5f, 0f);
                view.transform.position = eye;
                view.transform.rotation = Rotation.LookRotation(at + new Vector3(0f, 2.6f, 0f) - eye);
            }
            // Hands control back each frame, including when there is no main camera; without it
            // the loop would freeze the game.
            yield return null;
        }
    }
}
