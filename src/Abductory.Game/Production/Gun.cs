namespace Abductory.Game;

/// <summary>The capture beam's contact zone; its uniform scale is the beam radius.</summary>
public class Gun : Component
{
    public PlayerController _PlayerController = null!;
    public ParticleEffect beamParticle = null!;
    public Transform particel = null!;

    public void SetRadius(float value)
    {
        var scale = new Vector3(value, value, value);
        transform.localScale = scale;
        if (particel is not null)
        {
            particel.localScale = scale;
        }
    }

    protected override void OnTriggerEnter(Collider other)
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
        human.SetCarrier();
        _PlayerController.CarrierGO(human.transform, ItemKind.CapturedHuman);
        beamParticle?.Play();
    }
}
