/*
 * Plays prompts through a headless level and checks which cards of the prompt bar a player could
 * really see. A card counts as seen when its object is active in the hierarchy and its label's
 * effective alpha is above zero, so a prompt can stay switched on and still be hidden. Both tests
 * open and close prompts through the HUD or the monster builder, step frames so that the bar can
 * react, and compare the seen cards with an expected list.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class PromptBarTests
{
    [Fact]
    public void OnePromptIsSeenAtATimeAndTheOlderComesBackWhenTheNewerGoes()
    {
        using var host = HeadlessHost.Start(seed: 31);
        ProductionKit.OpenLevel(host, tutorial: 0);
        var hud = SceneKit.The<UIController>();

        hud.OpenCatch3Human();
        host.Step(20);
        Assert.Equal(new[] { hud.textTutorialCatch3Human }, SeenPrompts());

        hud.CloseCatch3Human();
        // A single frame must be enough for the older prompt to have some alpha and for the closed
        // one to have none.
        host.Step();
        // The replaced prompt is gone the same frame, not fading under the new one.
        Assert.Equal(new[] { hud.textWalkToConveyor1 }, SeenPrompts());

        // A guide's prompt shown over a tutorial prompt takes the bar without closing it.
        hud.textMoveToTrash!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { hud.textMoveToTrash }, SeenPrompts());
        // Still switched on while unseen, which is why it can return below without being opened
        // again.
        Assert.True(hud.textWalkToConveyor1!.activeSelf);

        hud.textMoveToTrash.SetActive(false);
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToConveyor1 }, SeenPrompts());
        Assert.Equal(1f, LabelAlpha(hud.textWalkToConveyor1), 3);
    }

    [Fact]
    public void EachPromptIsSeenOnlyInItsViewAndNoneOverTheWinPanel()
    {
        using var host = HeadlessHost.Start(seed: 32);
        ProductionKit.OpenLevel(host, tutorial: 2);
        var hud = SceneKit.The<UIController>();
        var builder = SceneKit.The<GameManager>().monsterBuilder!;

        hud.WalkToUpgrade();
        builder.BuildMonsterAdmin(0);
        host.Step();
        var monster = builder.Monster!.GetComponent<MonsterController>()!;
        builder.OpenUITutorAttack();
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToUpgrade }, SeenPrompts());
        // The strike hint has been opened, but the camera is not following the monster, so its
        // label stays at zero.
        Assert.Equal(0f, LabelAlpha(builder.UITutorAttack!));

        // Following the monster on its way, the strike hint waits until it stands at the base.
        builder.SetCameraToMonster(true);
        monster.isAttacking = false;
        host.Step(20);
        Assert.Empty(SeenPrompts());
        monster.isAttacking = true;
        host.Step(20);
        Assert.Equal(new[] { builder.UITutorAttack }, SeenPrompts());
        Assert.Equal(0f, LabelAlpha(hud.textWalkToUpgrade!));

        builder.SetCameraToMonster(false);
        host.Step(20);
        Assert.Equal(new[] { hud.textWalkToUpgrade }, SeenPrompts());

        hud.SetWin();
        host.Step();
        Assert.Empty(SeenPrompts());
    }

    /// <summary>
    /// The result keeps the order of the bar's cards, and a second visible card makes the
    /// one-element comparisons fail.
    /// </summary>
    private static GameObject[] SeenPrompts()
    {
        var bar = SceneKit.The<UIController>().GetComponent<PromptBar>()!;
        var seen = new List<GameObject>();
        foreach (var card in bar.cards)
        {
            if (card.gameObject.activeInHierarchy && LabelAlpha(card.gameObject) > 0f)
            {
                seen.Add(card.gameObject);
            }
        }
        return seen.ToArray();
    }

    private static float LabelAlpha(GameObject prompt) =>
        prompt.GetComponentInChildren<Label>(true)!.GetEffectiveAlpha();
}
