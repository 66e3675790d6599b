using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;

namespace Abductory.Game.Consent;

/// <summary>Shows the privacy policy in the game, whose panel opens the shipped copy at <see cref="PrivacyLink"/>.</summary>
public class PrivacyButton : Component
{
    public required Button privacyButton;
    public string PrivacyLink = "";

    /// <summary>Without a panel the button opens the link itself; without either it does nothing.</summary>
    public PrivacyPolicyPanel? policyPanel;

    protected override void Awake()
    {
        privacyButton?.onClick.AddListener(OpenPrivacy);
    }

    private void OpenPrivacy()
    {
        if (policyPanel is not null)
        {
            policyPanel.Show(PrivacyLink);
            return;
        }
        if (string.IsNullOrEmpty(PrivacyLink))
        {
            return;
        }
        LinkNotice.Open(PrivacyLink);
    }
}
