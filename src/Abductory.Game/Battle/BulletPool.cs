using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Game.Production;

namespace Abductory.Game.Battle;

/// <summary>
/// Keeps fired bullets for reuse, so the defenders' fire builds nothing in play. A released bullet is switched off
/// and waits for its template's next shot; the pool forgets everything when the scene is replaced.
/// </summary>
public sealed class BulletPool : ScenePool<DefenderBullet>
{
    /// <summary>A live bullet at the muzzle, reused when one waits.</summary>
    public static GameObject Get(GameObject template, Vector3 position, Quaternion rotation) =>
        Runtime.System<BulletPool>().Take(template, position, rotation, null);

    /// <summary>Ends a bullet's flight: back to its pool, or destroyed when no pool made it.</summary>
    public static void Release(GameObject? bullet) => Runtime.System<BulletPool>().Park(bullet);

    /// <summary>Makes copies while the level opens until that many wait.</summary>
    public static void Reserve(GameObject? template, int count)
    {
        if (template is not null)
        {
            Runtime.System<BulletPool>().Fill(template, count);
        }
    }

    public static int ParkedCount(GameObject template) =>
        Runtime.TryGetSystem<BulletPool>() is { } pool ? pool.Parked(template) : 0;

    protected override void Reuse(DefenderBullet bullet, GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var t = bullet.transform;
        t.position = position;
        t.rotation = rotation;
        if (bullet.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
        }
    }

    protected override void Launched(DefenderBullet bullet) => bullet.Launch();
}
