/*
 * Plays the tutorial of level 1 in one go, from catching three humans to delivering a metal part,
 * by setting the gamepad stick instead of moving the carrier. Walk steps the host: To aims the
 * stick at a target, Until waits for a condition with a time limit, and both go through Frame,
 * which also counts the arrows. Between legs the test compares the prompt in view, the route's
 * point and the stored stage. The steps build on each other, so a leg that fails stops the rest of
 * that run.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Battle;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

/// <summary>
/// A first run of level 1 played with the stick, the way a player walks it: every step's prompt comes, is the one
/// seen, and leaves when its step is done; one arrow at most is ever on the carrier.
/// </summary>
public sealed class TutorialWalkTests
{
    private static GameManager Manager => SceneKit.The<GameManager>();

    private static PlayerController Carrier => Manager.carrier!;

    private static TutorialRoute Route => SceneKit.The<TutorialRoute>();

    /// <summary>
    /// Stage 0 covers the belts, 1 a monster waiting to be completed, 2 the upgrade step, 3 the
    /// metal parts, and 4 the end.
    /// </summary>
    private static int Stage => PlayerPrefs.GetInt("Tutorial");

    /// <summary>
    /// Waits in the walk should go through this class: a frame stepped past Frame is not checked
    /// for arrows.
    /// </summary>
    private sealed class Walk
    {
        public required HeadlessHost host;
        /// <summary>
        /// The highest count in any one frame so far, kept so that a brief overlap early in the
        /// walk still shows in the check at the end.
        /// </summary>
        public int mostArrows;

        public void Frame()
        {
            FlowKit.Step(host, 1);
            var arrows = 0;
            foreach (var arrow in new[]
                     {
                         Route.playerTutorial, SceneKit.The<TrashGuide>().TutorialArrow, Manager.tutorMetalSharp!.playerTutorial,
                     })
            {
                arrows += arrow.activeInHierarchy ? 1 : 0;
            }
            mostArrows = Math.Max(mostArrows, arrows);
        }

        public void Until(Func<bool> condition, float maxSeconds, string what)
        {
            // The condition is tested before each frame, so one that already holds costs none, and
            // once more in the assert. A condition with side effects, like the steering one in To,
            // has to bear that extra call.
            for (var t = 0f; t < maxSeconds && !condition(); t += HeadlessHost.FrameDelta)
            {
                Frame();
            }
            Assert.True(condition(), $"Never saw {what}; the carrier stands at {Carrier.transform.position}.");
        }

        public void To(Vector3 target, float within = 0.8f, Func<bool>? stopEarly = null)
        {
            // The condition does the steering: it runs before each frame, so the stick is aimed
            // anew from wherever the carrier has got to.
            Until(() =>
            {
                var d = target - Carrier.transform.position;
                // Height is dropped so that a target above or below the carrier can still be
                // reached.
                d.Y = 0f;
                if (d.Length() <= within || (stopEarly is not null && stopEarly()))
                {
                    Input.gamepadStick = Vector2.Zero;
                    return true;
                }
                // Only a length above within gets here, so there is no division by zero.
                d = Vector3.Normalize(d);
                Input.gamepadStick = new Vector2(d.X, d.Z);
                return false;
            }, 40f, "the carrier reach " + target);
            Input.gamepadStick = Vector2.Zero;
        }

        /// <summary>
        /// To goes in a straight line, so corners round the belts have to be given as points.
        /// </summary>
        public void Through(params Vector3[] points)
        {
            foreach (var p in points)
            {
                To(p);
            }
        }
    }

    private static PromptBar Bar => Runtime.FindObjectOfType<PromptBar>()!;

    /// <summary>
    /// The one prompt the bar lets the player see, or null if there is none; Shown below lists the
    /// prompts that are active, whether seen or not.
    /// </summary>
    private static string? Seen() => Bar.Seen()?.gameObject.name;

    // The tutorial's own prompts and pointers on the HUD that are up now.
    private static List<string> Shown()
    {
        var hud = SceneKit.The<UIController>();
        var names = new List<string>();
        foreach (var prompt in new[]
                 {
                     hud.textTutorialCatch3Human, hud.textWalkToConveyor1, hud.textDropAllToConveyor1, hud.textGetAllFromConveyor1,
                     hud.textWalkToConveyor2, hud.textDropAllToConveyor2, hud.textGetAllFromConveyor2, hud.textWalkToMonster,
                     hud.textWalkToUpgrade, hud.textBuyUpgrades, hud.tutorUpgrade2, hud.textBuyUpgradesPlayer, hud.textMoveToTrash,
                     hud.textTakeMetalPart,
                 })
        {
            if (prompt!.activeInHierarchy)
            {
                names.Add(prompt.name);
            }
        }
        return names;
    }

    /// <summary>
    /// Returns the nearest candidate that passes free, or null when none does. Destroyed and
    /// inactive objects are skipped before free is asked, and squared distance is enough for
    /// comparing.
    /// </summary>
    private static GameObject? NearestFree(IEnumerable<GameObject> candidates, Func<GameObject, bool> free)
    {
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var go in candidates)
        {
            if (!GameObject.Exists(go) || !go.activeInHierarchy || !free(go))
            {
                continue;
            }
            var d = Vector3.DistanceSquared(go.transform.position, Carrier.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = go;
            }
        }
        return best;
    }

    private static bool HoldsMetal()
    {
        foreach (var part in Carrier.carriedPart)
        {
            if (part.GetComponent<CarriedItem>()?.id == ItemKind.MetalPart)
            {
                return true;
            }
        }
        return false;
    }

    private static void ToCarrierView()
    {
        // SetCameraToMonster switches the view back and forth, so calling it without this check
        // would leave the carrier view when already in it.
        if (SceneKit.The<PromptBar>().CurrentView() == PromptView.Monster)
        {
            Manager.SetCameraToMonster();
        }
    }

    // Both walking lines run 8 units from a belt's middle. The camera-facing one passes the route's points beside
    // the belt within reach; the far one stays well out of reach of them, so the route has to notice that the
    // player went past.
    [Theory]
    [InlineData("camera-facing", -8f)]
    [InlineData("far", 8f)]
    public void Walked_along_either_side_of_the_belts_every_step_and_prompt_completes_and_leaves(string side, float offset)
    {
        using var host = HeadlessHost.Start(seed: 611);
        using var scope = ServiceScope.Doubles(out var doubles);
        BattleKit.Start(host);
        var walk = new Walk { host = host };
        // Added to a belt's ends, this moves the walking line sideways in Z: -8 for the
        // camera-facing side, 8 for the far one.
        var along = new Vector3(0f, 0f, offset);

        // The first screen already says what to do.
        walk.Frame();
        Assert.Equal("TextTutorialChatch3Human", Seen());

        // To aims at the spot where the human stood, so a try may miss; the next picks the nearest
        // free one again, and 20 tries bound the loop.
        for (var tries = 0; tries < 20 && Carrier.pickedUp < 3; tries++)
        {
            var human = NearestFree(SceneKit.The<HumanSpawner>().spawnedHumans, h => !h.GetComponent<HumanRig>()!.isCarried);
            Assert.NotNull(human);
            walk.To(human!.transform.position, 1.5f, () => Carrier.pickedUp >= 3);
        }
        // pickedUp can reach 3 before the humans are in hand, so this waits for carriedHuman to
        // catch up.
        walk.Until(() => Carrier.carriedHuman.Count >= 3, 3f, "three humans pulled in");
        Assert.Equal("TextWalkToConveyer1", Seen());
        Assert.True(Route.playerTutorial.activeSelf);

        walk.To(LevelLayout.Conveyor1Input);
        Assert.Equal("TextDropAllToConveyer1", Seen());
        walk.Until(() => Carrier.carriedHuman.Count == 0, 15f, "conveyor 1 take every human");
        Assert.Equal("TextGetAllFromConveyer1", Seen());
        Assert.True(Route.playerTutorial.activeSelf);

        // Steps aside from the input, follows the belt at that distance, then turns in to the
        // output.
        walk.Through(LevelLayout.Conveyor1Input + along, LevelLayout.Conveyor1Output + along, LevelLayout.Conveyor1Output);
        // Arrived: the belt's points are behind, the output reached, and the arrow does not point back.
        Assert.Equal(TutorialRoute.Conveyor1OutputPoint + 1, Route.currentTutorialPoint);
        walk.Until(() => Carrier.carriedInBag.Count >= 3, 20f, "three bags taken");
        Assert.Equal("TextWalkToConveyer2", Seen());
        Assert.Equal(TutorialRoute.Conveyor2Point, Route.currentTutorialPoint);
        Assert.True(Route.playerTutorial.activeSelf);

        // A line halfway between the two belts, so the crossing runs through the gap and not over
        // a belt.
        var between = (LevelLayout.Conveyor1Input.Z + LevelLayout.Conveyor2Input.Z) * 0.5f;
        walk.Through(new Vector3(LevelLayout.Conveyor1Output.X, 0f, between), new Vector3(LevelLayout.Conveyor2Input.X, 0f, between),
            LevelLayout.Conveyor2Input);
        Assert.Equal("TextDropAllToConveyer2", Seen());
        walk.Until(() => Carrier.carriedInBag.Count == 0, 15f, "conveyor 2 take every bag");
        Assert.Equal("TextGetAllFromConveyer2", Seen());

        walk.Through(LevelLayout.Conveyor2Input + along, LevelLayout.Conveyor2Output + along, LevelLayout.Conveyor2Output);
        Assert.Equal(TutorialRoute.Conveyor2OutputPoint + 1, Route.currentTutorialPoint);
        walk.Until(() => Carrier.carriedPart.Count >= 3, 20f, "three body parts taken");
        Assert.Equal("TextWalkToMonster", Seen());
        Assert.Equal(TutorialRoute.BuilderPoint, Route.currentTutorialPoint);

        walk.To(LevelLayout.BuilderBodyZone);
        walk.Until(() => Stage >= 1 && Carrier.carriedPart.Count == 0, 15f, "every part delivered to the builder");
        // The stage may already have moved on to 2; the monster is finished by hand only if it is
        // still waiting.
        if (Stage == 1)
        {
            BattleKit.CompleteMonster();
        }
        walk.Until(() => Stage == 2, 2f, "the upgrade step");
        walk.Frame();
        // The upgrade prompt is checked in the carrier's view, with one more frame for the bar to
        // follow the switch.
        ToCarrierView();
        walk.Frame();
        Assert.Equal("TextWalkToUpgrade", Seen());
        Assert.Equal(TutorialRoute.UpgradePoint, Route.currentTutorialPoint);
        Assert.True(Route.playerTutorial.activeSelf);
        Assert.Equal(11, PlayerPrefs.GetInt("Point"));

        walk.Through(new Vector3(36f, 0f, 15f), new Vector3(36f, 0f, -13f), new Vector3(LevelLayout.UpgradePad.X, 0f, -13f),
            LevelLayout.UpgradePad);
        walk.Until(() => SceneKit.The<UpgradeZone>().IsOpen, 3f, "the shop open on its pad");
        Assert.False(SceneKit.The<UIController>().textWalkToUpgrade!.activeSelf);
        Assert.False(Route.playerTutorial.activeSelf);
        Assert.Equal("TextBuyUpgrades", Seen());

        Assert.True(UISystem.PressButton("HireButton0"));
        walk.Frame();
        Assert.Equal("TextBuyUpgradesPlayer", Seen());
        Assert.True(UISystem.PressButton("TabPlayer"));
        // Money is set outright so that the purchase does not depend on what the walk has earned.
        Manager.playerMoney = 40_321;
        Assert.True(UISystem.PressButton("UpgradeButtonCAPACITY"));
        walk.Frame();
        Assert.Equal(3, Stage);
        Assert.Empty(Shown());

        // The station's introduction flies the camera; then the second monster's end opens the metal parts,
        // while the view follows that monster.
        walk.Until(() => Manager.PlayerCamera!.gameObject.activeInHierarchy && Manager.PlayerUIController!.activeSelf, 15f,
            "the station's flight end");
        BattleKit.CompleteMonster();
        walk.Frame();
        // Here the toggle is used the other way, to make sure the monster view is up before the
        // metal parts open.
        if (SceneKit.The<PromptBar>().CurrentView() == PromptView.Carrier)
        {
            Manager.SetCameraToMonster();
        }
        Manager.ActiveMonsterCheck(2);
        var flight = SceneKit.The<MetalParts>().myFirstCamera.gameObject;
        // Five seconds of frames show that the flight is held back and not just a little late; it
        // plays once the carrier's view returns.
        for (var t = 0f; t < 5f; t += HeadlessHost.FrameDelta)
        {
            walk.Frame();
            Assert.False(flight.activeSelf, "the metal parts' flight played over the monster view");
        }
        ToCarrierView();
        walk.Until(() => flight.activeSelf, 3f, "the metal parts' flight");
        walk.Until(() => Manager.tutorMetalSharp!.isActive, 10f, "the metal-parts guide");
        Assert.Equal("TextTakeMetallPart", Seen());
        Assert.True(Manager.tutorMetalSharp!.playerTutorial.activeSelf);

        for (var tries = 0; tries < 10 && !HoldsMetal(); tries++)
        {
            var part = NearestFree(SceneKit.The<MetalParts>().Loose, p => p.GetComponent<BoxCollider>() is { enabled: true });
            Assert.NotNull(part);
            walk.To(part!.transform.position, 1f, HoldsMetal);
        }
        walk.Frame();
        Assert.Equal("TextWalkToMonster", Seen());
        Assert.False(SceneKit.The<UIController>().textTakeMetalPart!.activeSelf);

        walk.Through(new Vector3(0f, 0f, between), new Vector3(36f, 0f, between), LevelLayout.BuilderMetalZone);
        walk.Until(() => Stage == 4, 5f, "the end of the tutorial");
        walk.Frame();
        Assert.Empty(Shown());
        Assert.False(Route.playerTutorial.activeSelf || Manager.tutorMetalSharp.playerTutorial.activeSelf);
        Assert.True(walk.mostArrows <= 1, $"{walk.mostArrows} arrows were on the carrier at once ({side} side)");
        Assert.Equal("09_drop_metal_parts", doubles.Analytics.Named("tutorial")[^1]["step_name"]);
        // Exceptions counted by the runtime need not have stopped the walk, so they are checked
        // for here.
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
