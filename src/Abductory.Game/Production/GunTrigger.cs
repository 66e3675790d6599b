namespace Abductory.Game;

/// <summary>A plain catching volume: claims humans that touch it without the beam's look.</summary>
public class GunTrigger : Component
{
    public PlayerController _PlayerController = null!;

    protected override void OnTriggerEnter(Collider other) => TryClaim(other);

    protected override void OnTriggerStay(Collider other) => TryClaim(other);

    private void TryClaim(Collider other)
    {
        if (!other.CompareTag("HumanRig"))
        {
            return;
        }
        var human = other.GetComponentInParent<HumanRig>();
        if (human is null || human.isCarriered || _PlayerController is null || !_PlayerController.isCanGet())
        {
            return;
        }
        human.isCarriered = true;
        _PlayerController.CarrierGO(human.transform, ItemKind.CapturedHuman);
    }
}
