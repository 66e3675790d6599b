using Abductory.Engine.Core;
using Abductory.Engine.Physics;

namespace Abductory.Game.Shop;

/// <summary>
/// The staff pad beside the upgrade pad: stepping on it opens the same shop on the staff tab, once the
/// upgrade pad itself has been shown to the player.
/// </summary>
public class HirePad : Component
{
    public required UpgradeZone zone;

    /// <summary>Whether the shop is open to the player yet: its pad is shown.</summary>
    public bool IsOpen => zone.transform.childCount > 0 && zone.transform.GetChild(0).gameObject.activeSelf;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !IsOpen)
        {
            return;
        }
        zone.CheckMoney();
        zone.OpenPanel();
    }
}
