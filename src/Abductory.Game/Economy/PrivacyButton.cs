namespace Abductory.Game;

/// <summary>Opens the privacy policy in the browser; a button without a link does nothing.</summary>
public class PrivacyButton : Component
{
    public Button privacyButton = null!;
    public string PrivacyLink = "";

    protected override void Awake()
    {
        privacyButton?.onClick.AddListener(OpenPrivacy);
    }

    private void OpenPrivacy()
    {
        if (string.IsNullOrEmpty(PrivacyLink))
        {
            return;
        }
        LinkNotice.Open(PrivacyLink);
    }
}
