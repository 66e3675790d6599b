using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Consent;

/// <summary>
/// Asks once for advertising consent, in Russian or English by the system language, and hands it to the advert
/// SDK. The panel rides over the level that opens after the loading scene, and the level holds still beneath it
/// until it is answered: nothing is caught and nothing moves while the player reads.
/// </summary>
public class ConsentPanel : Component
{
    public const string Russian = "Russian";

    private static ConsentPanel? current { get => EngineWorld.Current.Get<ConsentPanel>(); set => EngineWorld.Current.Set(value); }

    public required GameObject gdprPanel;
    public required GameObject ru;
    public required GameObject en;
    public required StartLevelDelay startLevelDelay;
    public string gdprURL = "";

    /// <summary>The policy read in the game; without it the policy button opens the link straight away.</summary>
    public PrivacyPolicyPanel? policyPanel;

    private bool holdingPlay;
    private float heldTimeScale = 1f;

    /// <summary>The level beneath the panel is held until the panel is answered.</summary>
    public bool IsHoldingPlay => holdingPlay;

    protected override void Awake()
    {
        // A loading scene opened again in the same run brings its own panel; the old one goes.
        if (current is not null && current != this && Exists(current))
        {
            Destroy(current.gameObject);
        }
        current = this;
    }

    protected override void Start()
    {
        gdprPanel?.SetActive(false);
        if (PlayerPrefs.GetInt(PrefKeys.GDPR) == 0)
        {
            ShowConsent();
        }
    }

    protected override void Update()
    {
        var asking = gdprPanel is not null && gdprPanel.activeSelf;
        var inLevel = SceneManager.activeScene.buildIndex is >= 1 and <= LevelScenes.LevelSceneCount;
        if (asking && inLevel)
        {
            if (!holdingPlay)
            {
                holdingPlay = true;
                heldTimeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
            }
            // Kept at zero every frame: an advert card closed under the panel gives back its own held value.
            Time.timeScale = 0f;
        }
        else if (holdingPlay)
        {
            ReleasePlay();
        }
    }

    private void ReleasePlay()
    {
        holdingPlay = false;
        Time.timeScale = heldTimeScale;
    }

    protected override void OnDestroy()
    {
        if (holdingPlay)
        {
            ReleasePlay();
        }
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>The panel's link: the policy opens and the panel stays.</summary>
    public void OpenURL() => LinkNotice.Open(gdprURL);

    /// <summary>The policy button: the policy over the panel, which stays.</summary>
    public void ShowPolicy()
    {
        if (policyPanel is not null)
        {
            policyPanel.Show(gdprURL);
            return;
        }
        OpenURL();
    }

    public void AcceptButton()
    {
        gdprPanel?.SetActive(false);
        GameServices.AdvertConsent.HasUserConsent = true;
        Log.Info("GDPR: the advert SDK's user consent is set to true.");
        PlayerPrefs.SetInt(PrefKeys.GDPR, 1);
        if (holdingPlay)
        {
            ReleasePlay();
        }
    }

    private void ShowConsent()
    {
        gdprPanel?.SetActive(true);
        var russian = GameServices.Language.Name == Russian;
        ru?.SetActive(russian);
        en?.SetActive(!russian);
    }
}
