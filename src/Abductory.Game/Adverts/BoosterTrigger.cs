using Abductory.Engine.Core;
using Abductory.Engine.Physics;

namespace Abductory.Game.Adverts;

/// <summary>A booster's pad in the field: stepping on it opens the booster's offer.</summary>
public class BoosterTrigger : Component
{
    public BoosterController? boosterController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            boosterController?.OpenPanelBooster(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            boosterController?.modalPanel?.LeftPad(this);
        }
    }
}
