namespace Abductory.Game;

/// <summary>
/// Asks once for advertising consent, in Russian or English by the system language, and hands it to the advert
/// SDK. The panel rides over the level that opens after the loading scene: the game does not wait for it.
/// </summary>
public class GDPR : Component
{
    public const string Russian = "Russian";

    private static GDPR? current { get => EngineWorld.Current.Get<GDPR>(); set => EngineWorld.Current.Set(value); }

    public GameObject gdprPanel = null!;
    public GameObject ru = null!;
    public GameObject en = null!;
    public StartLevelDelay _startLevelDelay = null!;
    public string gdprURL = "";

    /// <summary>The policy read in the game; without it the policy button opens the link straight away.</summary>
    public PrivacyPolicyPanel? policyPanel;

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
            ShowGDPR();
        }
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>The panel's link: the policy opens and the panel stays.</summary>
    public void OpenURL() => GameLinks.Open(gdprURL);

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
    }

    private void ShowGDPR()
    {
        gdprPanel?.SetActive(true);
        var russian = GameServices.Language.Name == Russian;
        ru?.SetActive(russian);
        en?.SetActive(!russian);
    }
}
