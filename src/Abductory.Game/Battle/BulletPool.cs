namespace Abductory.Game;

/// <summary>
/// Keeps fired bullets for reuse, so the defenders' fire builds nothing in play. A released bullet is switched off
/// and waits for its template's next shot; the pool forgets everything when the scene is replaced.
/// </summary>
public sealed class BulletPool : FrameSystem
{
    private readonly Dictionary<GameObject, Stack<GameObject>> free = new();

    public override FramePhase Phase => FramePhase.Tweens;

    public override void Tick(float deltaTime)
    {
        // Nothing runs per frame; the pool only needs the scene's lifetime.
    }

    public override void OnSceneUnloading() => free.Clear();

    /// <summary>A live bullet at the muzzle, reused when one waits.</summary>
    public static GameObject Get(GameObject template, Vector3 position, Quaternion rotation) =>
        Runtime.System<BulletPool>().Take(template, position, rotation);

    /// <summary>Ends a bullet's flight: back to its pool, or destroyed when no pool made it.</summary>
    public static void Release(GameObject? bullet) => Runtime.System<BulletPool>().Park(bullet);

    /// <summary>Makes copies while the level opens until that many wait.</summary>
    public static void Reserve(GameObject? template, int count)
    {
        if (template is null)
        {
            return;
        }
        var pool = Runtime.System<BulletPool>();
        for (var parked = ParkedCount(template); parked < count; parked++)
        {
            pool.Park(Make(template, Vector3.Zero, Quaternion.Identity));
        }
    }

    public static int ParkedCount(GameObject template) =>
        Runtime.TryGetSystem<BulletPool>() is { } pool && pool.free.TryGetValue(template, out var stack) ? stack.Count : 0;

    private GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (!GameObject.Exists(reused))
                {
                    continue;
                }
                var t = reused.transform;
                t.position = position;
                t.rotation = rotation;
                if (reused.GetComponent<Rigidbody>() is { } body)
                {
                    body.velocity = Vector3.Zero;
                }
                var bullet = reused.GetComponent<DefenderBullet>()!;
                bullet.isParked = false;
                bullet.Launch();
                reused.SetActive(true);
                return reused;
            }
        }
        return Make(template, position, rotation);
    }

    private static GameObject Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = GameObject.Instantiate(template, position, rotation, null);
        if (copy.GetComponent<DefenderBullet>() is { } bullet)
        {
            bullet.pooledFrom = template;
            bullet.isParked = false;
            bullet.Launch();
        }
        return copy;
    }

    private void Park(GameObject? go)
    {
        if (!GameObject.Exists(go))
        {
            return;
        }
        var bullet = go!.GetComponent<DefenderBullet>();
        var template = bullet?.pooledFrom;
        if (bullet is null || template is null || !GameObject.Exists(template))
        {
            go.SetActive(false);
            GameObject.Destroy(go);
            return;
        }
        if (bullet.isParked)
        {
            return;
        }
        go.SetActive(false);
        bullet.isParked = true;
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            free[template] = stack;
        }
        stack.Push(go);
    }
}
