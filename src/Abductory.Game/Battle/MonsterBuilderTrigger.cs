/*
 * Turns a carrier standing on the pad into a delivery to the monster builder, or empties the
 * carrier when isTrash is set. Entering sets isEnter, and from then on Update checks whether there
 * is something to drop and whether it is wanted before it lets the progress fill. A carried part
 * that the builder refuses can start the trash guide, and a drop during the first route moves the
 * tutorial on.
 */
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Battle;

/// <summary>A delivery zone of the monster builder, or its trash zone.</summary>
public class MonsterBuilderTrigger : CarrierPad
{
    public required GameManager gameManager;
    public required UIController hud;
    public AnalyticsEventSender? analytics;

    /// <summary>
    /// The part kind this pad accepts, passed both to the carrier and to CheckNeedPart, so it has
    /// to be one of the ItemKind values.
    /// </summary>
    public int getID;
    public required MonsterBuilder monsterBuilder;
    public required ParticleEffect beamParticle;
    public bool isTrash;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CarrierEntered(other))
        {
            return;
        }
        // An advert is asked for only if the carrier has a matching part. The joystick is released
        // when one was really shown.
        if (!isTrash && _playerController!.CanDropPart(getID) && (gameManager?.adverts?.ShowInterIfLoaded(AdvertPlacements.DropItemToContainer) ?? false))
        {
            gameManager?.PlayerUIController?.GetComponent<Joystick>()?.Release();
        }
        progressUI?.SetActive(true);
        isEnter = true;
    }

    protected override void Update()
    {
        if (!isEnter || _playerController is null)
        {
            return;
        }
        if (isTrash)
        {
            UpdateTrash(_playerController);
        }
        else
        {
            UpdateBuilder(_playerController);
        }
    }

    private void UpdateTrash(PlayerController carrier)
    {
        if (!carrier.IsPartCountNotNull())
        {
            HideProgress();
            return;
        }
        if (Filled())
        {
            carrier.DropAllPart(transform.position);
        }
    }

    private void UpdateBuilder(PlayerController carrier)
    {
        // The builder's need is tested first, because a refused part in the carrier's hands is
        // what starts the trash guide. A missing builder counts as a refusal.
        if (monsterBuilder is null || !monsterBuilder.CheckNeedPart(getID))
        {
            if (PlayerPrefs.GetInt(PrefKeys.TutorialTrash) == TrashGuideStage.Waiting && carrier.CanDropPart(getID))
            {
                // Leaving the Waiting stage keeps the guide from starting again on the next frame.
                PlayerPrefs.SetInt(PrefKeys.TutorialTrash, TrashGuideStage.Running);
                gameManager?.trashGuide?.SetTutorial2();
                analytics?.SendEventTutorial(TutorialSteps.WalkToTrash);
            }
            HideProgress();
            return;
        }
        if (!carrier.CanDropPart(getID))
        {
            HideProgress();
            return;
        }
        if (Filled())
        {
            beamParticle?.Play();
            carrier.DropPart(getID, monsterBuilder, transform.position);
            if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute)
            {
                // MonsterBuilder.ActiveMonster looks for this stage before it sends the player on
                // to the upgrade.
                PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.WaitingForFirstMonster);
                hud?.textWalkToMonster?.SetActive(false);
                gameManager?.upgradeZone?.RevealPad();
            }
        }
    }
}
