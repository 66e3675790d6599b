using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Game.Production;

namespace Abductory.Game.Battle;

/// <summary>
/// A defender's bullet in flight: it flies under physics and goes back to its pool on any contact, on entering a
/// monster, or when its time is up. Its effect is decided by what it hits (the carrier and the monster count it).
/// </summary>
public class DefenderBullet : Component, IPooledObject
{
    public float lifeTime = 3f;

    public GameObject? pooledFrom { get; set; }

    public bool isParked { get; set; }
    private float age;

    /// <summary>Seconds since it was fired.</summary>
    public float Age => age;

    internal void Launch() => age = 0f;

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifeTime)
        {
            BulletPool.Release(gameObject);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => BulletPool.Release(gameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Monster"))
        {
            BulletPool.Release(gameObject);
        }
    }
}
