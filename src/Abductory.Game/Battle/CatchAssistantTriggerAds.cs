namespace Abductory.Game;

/// <summary>The assistant monster station's advert pad: stepping on it opens the station's panel.</summary>
public class CatchAssistantTriggerAds : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            GetComponentInParent<AssistantChachBodyes>()?.OpenPanelAds(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            GetComponentInParent<AssistantChachBodyes>()?.modalPanel?.LeftPad(this);
        }
    }
}
