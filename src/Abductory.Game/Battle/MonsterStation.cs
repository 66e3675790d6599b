/*
 * Collects body parts and heads until both required counts are met, then swaps the fill display
 * for the catching monster and sets it to work. SetBodies and SetHeads both feed CheckFill, which
 * calls ActiveMonster when the station is full. The same ActiveMonster is the callback of the
 * rewarded advert offered by the panel, and activeID tells building from waking. SetActive brings
 * the scene objects into line with activeID and the counts, so those have to be set before it is
 * called. StartTutor runs a separate camera fly-over as a coroutine.
 */
using System.Collections;
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Production;

namespace Abductory.Game.Battle;

/// <summary>
/// The assistant monster station: filled once with body parts and heads, it builds the catching monster;
/// after the monster's work rounds it is woken again through a rewarded advert on the station's pad.
/// </summary>
public class MonsterStation : Component, IMonsterStation
{
    public required GameManager gameManager;
    public required SaveFile jsonReader;
    public required AdvertFacade adsShow;

    public const float PanelFadeSeconds = 0.5f;

    /// <summary>Where the fly-over camera goes, in its parent's space.</summary>
    public static readonly Vector3 FlyOverPoint = new(40f, 50f, -3f);

    /// <summary>
    /// Zero while the monster is still to be built and 1 afterwards; SetActive and ActiveMonster
    /// take any nonzero value as built.
    /// </summary>
    public int activeID;
    public int headPartsCount;
    public int bodyPartCount;
    public int needHeadPartsCount;
    public int needBodyPartCount;
    public required Label bodiesText;
    public required Label headsText;
    public required GameObject brainTrigger;
    public required GameObject bodyTrigger;
    public required GameObject fillMonster;
    public required GameObject adsTrigger;
    public required MeshRenderer targetRenderer;
    /// <summary>
    /// Share of the needed parts delivered, as last worked out by CheckFill; ActiveMonster builds
    /// only at 1 or more and sets it back to 0.
    /// </summary>
    public float fillAmount;
    public required GameObject catchMonster;
    public ParticleEffect? MonsterBuildParticleSystem;
    public required Transform CameraView;
    public CanvasGroup? canvasGroup;

    /// <summary>The advert panel as one of the panels that cover the game.</summary>
    public ModalPanel? modalPanel;
    /// <summary>The catching monster is working; the monster clears it when its rounds end.</summary>
    public bool isMonsterActive { get; set; }

    /// <summary>Where the view turns during the fly-over (the camera keeps looking there).</summary>
    public Quaternion cameraViewRotation = Quaternion.Identity;

    /// <summary>The fly-over is running.</summary>
    public bool isFlyingOver { get; private set; }

    public void SetActive(int isActiveInLevel)
    {
        if (activeID != 0)
        {
            fillMonster?.SetActive(false);
            brainTrigger?.SetActive(false);
            bodyTrigger?.SetActive(false);
            catchMonster?.SetActive(true);
            adsTrigger?.SetActive(true);
        }
        else
        {
            fillMonster?.SetActive(true);
            brainTrigger?.SetActive(true);
            bodyTrigger?.SetActive(true);
            adsTrigger?.SetActive(false);
            WriteLabels();
        }
        // The monster is parked first and released by ActiveMonster below, so with isActiveInLevel
        // at any value but 1 a built monster stays waiting.
        SetMonsterWaiting();
        if (isActiveInLevel == 1)
        {
            ActiveMonster();
        }
    }

    public void SetBodies()
    {
        if (bodyPartCount >= needBodyPartCount)
        {
            return;
        }
        bodyPartCount++;
        WriteLabels();
        // Saved before CheckFill, since the last part triggers the build there, which zeroes both
        // counts and saves again.
        jsonReader?.SaveData();
        CheckFill();
    }

    public void SetHeads()
    {
        // Extra heads are ignored at the limit, so this method never takes the count past the
        // need: a call at 3 of 3 changes and saves nothing.
        if (headPartsCount >= needHeadPartsCount)
        {
            return;
        }
        headPartsCount++;
        jsonReader?.SaveData();
        WriteLabels();
        CheckFill();
    }

    public bool CheckNeedPart(int partID) => partID switch
    {
        ItemKind.BodyPart => bodyPartCount < needBodyPartCount,
        ItemKind.Head => headPartsCount < needHeadPartsCount,
        _ => false,
    };

    private void CheckFill()
    {
        var need = needHeadPartsCount + needBodyPartCount;
        // Heads 1 of 2 and bodies 3 of 6 give 4 / 8 = 0.5; with nothing needed the division is
        // skipped and the station counts as full.
        fillAmount = need > 0 ? (float)(headPartsCount + bodyPartCount) / need : 1f;
        targetRenderer?.material.SetFloat("_Fill", fillAmount);
        // The total alone is not enough: 0 of 2 heads with 6 of 4 bodies would also give 6 / 6 =
        // 1.
        if (fillAmount >= 1f && bodyPartCount >= needBodyPartCount && headPartsCount >= needHeadPartsCount)
        {
            ActiveMonster();
        }
    }

    public void ActiveMonster()
    {
        if (activeID != 0)
        {
            adsTrigger?.SetActive(false);
            ReleaseMonster();
            isMonsterActive = true;
            jsonReader?.SaveData();
        }
        else if (fillAmount >= 1f)
        {
            brainTrigger?.SetActive(false);
            bodyTrigger?.SetActive(false);
            fillMonster?.SetActive(false);
            MonsterBuildParticleSystem?.Play();
            fillAmount = 0f;
            targetRenderer?.material.SetFloat("_Fill", 0f);
            bodyPartCount = 0;
            headPartsCount = 0;
            catchMonster?.SetActive(true);
            WriteLabels();
            ReleaseMonster();
            activeID = 1;
            adsTrigger?.SetActive(false);
            isMonsterActive = true;
            // Called last, once activeID and the counts hold their new values; an earlier save
            // would run while the finished monster is still marked as unbuilt.
            jsonReader?.SaveData();
        }
        PlayReward();
    }

    public void SetTriggerActive(bool isActive) => adsTrigger?.SetActive(isActive);

    // ---- Advert panel ----

    public void OpenPanelAds() => OpenPanelAds(null);

    /// <summary>Opens the advert panel; one opened from <paramref name="pad"/> goes away when the carrier steps off it.</summary>
    public void OpenPanelAds(Component? pad)
    {
        // First, so the panel it puts away cannot clear this one's pop-up flag.
        modalPanel?.Opened(pad);
        adsShow?.SetPopUpOpen(true);
        ShowPanel(true);
    }

    /// <summary>Puts the panel away unanswered, with no advert.</summary>
    public void PutAwayPanelAds()
    {
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
    }

    public void ShowReward()
    {
        // No loaded rewarded advert, or no advert facade at all, leaves the panel open and the
        // monster waiting.
        if (!(adsShow?.isAdsLoad(EAdType.REWARDED) ?? false))
        {
            return;
        }
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
        adsShow?.ShowRewardedAd(AdvertPlacements.AssistantMonster, ActiveMonster, gameObject);
    }

    /// <summary>
    /// Unlike PutAwayPanelAds, turning the offer down here can bring up an interstitial, when one
    /// is loaded.
    /// </summary>
    public void ClosePanelAds()
    {
        ShowPanel(false);
        modalPanel?.Closed();
        adsShow?.SetPopUpOpen(false);
        if ((adsShow?.isAdsLoad(EAdType.INTER) ?? false))
        {
            adsShow?.ShowInterstitialAd(AdvertPlacements.ClosePanelBooster);
        }
    }

    private void ShowPanel(bool show) => Fades.Panel(canvasGroup, show, PanelFadeSeconds);

    // ---- Unlock fly-over ----

    public void StartTutor() => StartCoroutine(FlyOver());

    private IEnumerator FlyOver()
    {
        var manager = gameManager;
        if (manager is null || CameraView is null || manager.PlayerCamera is null)
        {
            yield break;
        }
        isFlyingOver = true;
        yield return new WaitForSeconds(1f);
        var playerCamera = manager.PlayerCamera;
        CameraView.gameObject.SetActive(true);
        // The fly-over view starts from the player camera's exact pose, so the switch between the
        // two cameras shows no jump.
        CameraView.position = playerCamera.position;
        CameraView.rotation = playerCamera.rotation;
        playerCamera.gameObject.SetActive(false);
        var controls = manager.PlayerUIController;
        controls?.GetComponent<Joystick>()?.Release();
        controls?.SetActive(false);
        CameraView.DOLocalMove(FlyOverPoint, 1f);
        CameraView.DORotateQuaternion(cameraViewRotation, 1f);

        // Counted from the start of the 1 second moves, so the view rests about 2 seconds at
        // FlyOverPoint before turning back.
        yield return new WaitForSeconds(3f);
        CameraView.DORotateQuaternion(playerCamera.rotation, 1f);
        // World space this time, unlike the local move out, because the target is the player
        // camera's world position. EndFlyOver gives control back only when this move completes.
        CameraView.DOMove(playerCamera.position, 1f).OnComplete(static s => s.EndFlyOver(), this);
    }

    private void EndFlyOver()
    {
        isFlyingOver = false;
        CameraView.gameObject.SetActive(false);
        var manager = gameManager;
        if (manager is null)
        {
            return;
        }
        manager.PlayerCamera?.gameObject.SetActive(true);
        manager.PlayerUIController?.SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.IsShowAds, 1);
        manager.StartBoosterControllersFirst();
    }

    // ---- Helpers ----

    private void WriteLabels()
    {
        bodiesText?.SetCount(bodyPartCount, needBodyPartCount);
        headsText?.SetCount(headPartsCount, needHeadPartsCount);
    }

    /// <summary>
    /// Looked up anew on each use; null without catchMonster or a Worker on it, and then waiting
    /// and releasing do nothing.
    /// </summary>
    private Worker? Monster => catchMonster?.GetComponent<Worker>();

    private void SetMonsterWaiting()
    {
        if (Monster is { } monster)
        {
            monster.state = 3;
            monster.isWait = true;
        }
    }

    private void ReleaseMonster()
    {
        if (Monster is { } monster)
        {
            monster.state = 0;
            monster.isWait = false;
        }
    }

    private void PlayReward() => gameManager?.soundEffects?.PlayReward();
}
