using Abductory.Engine.Core;
using Abductory.Engine.Physics;

namespace Abductory.Game.Battle;

/// <summary>The assistant monster station's advert pad: stepping on it opens the station's panel.</summary>
public class MonsterStationAdvertPad : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            GetComponentInParent<MonsterStation>()?.OpenPanelAds(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            GetComponentInParent<MonsterStation>()?.modalPanel?.LeftPad(this);
        }
    }
}
