namespace Abductory.Game;

/// <summary>
/// Keeps finished carried items for reuse, so a busy chain does not build a new object tree for every item a
/// conveyor yields. An item taken with <see cref="Get"/> is an ordinary live object; one handed back with
/// <see cref="Release"/> is switched off, parked under the pool's own node with its tweens killed, and counts
/// as gone (<see cref="Exists"/>) until it is taken again. Anything the pool did not make is simply destroyed.
/// The pool belongs to the loaded scene and forgets everything when the scene is replaced.
/// </summary>
public sealed class ItemPool : FrameSystem
{
    private readonly Dictionary<GameObject, Stack<GameObject>> free = new();
    private GameObject? parking;

    public override FramePhase Phase => FramePhase.Tweens;

    public override void Tick(float deltaTime)
    {
        // Nothing runs per frame; the pool only needs the scene's lifetime.
    }

    public override void OnSceneUnloading()
    {
        free.Clear();
        parking = null;
    }

    /// <summary>A live copy of the template at a world position and rotation, reused when one is parked.</summary>
    public static GameObject Get(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.System<ItemPool>().Take(template, position, rotation, parent);

    /// <summary>Ends an item's life: back to the pool when it came from it, destroyed otherwise. Null and gone objects are ignored.</summary>
    public static void Release(GameObject? item) => Runtime.System<ItemPool>().Park(item);

    /// <summary>Like <see cref="GameObject.Exists"/>, and false for an item parked in the pool.</summary>
    public static bool Exists(GameObject? item) =>
        GameObject.Exists(item) && item!.GetComponent<CarrieredGO>() is not { isParked: true };

    /// <summary>
    /// Makes copies ahead, while the level opens, until <paramref name="count"/> of the template wait for reuse,
    /// so the first busy minutes of play do not build object trees.
    /// </summary>
    public static void Reserve(GameObject? template, int count)
    {
        if (template is null)
        {
            return;
        }
        var pool = Runtime.System<ItemPool>();
        for (var parked = ParkedCount(template); parked < count; parked++)
        {
            pool.Park(Make(template, Vector3.Zero, Quaternion.Identity, null));
        }
    }

    /// <summary>How many copies of the template wait for reuse (tests and benchmarks read it).</summary>
    public static int ParkedCount(GameObject template) =>
        Runtime.TryGetSystem<ItemPool>() is { } pool && pool.free.TryGetValue(template, out var stack) ? stack.Count : 0;

    private GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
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
                t.SetParent(parent, false);
                t.localScale = template.transform.localScale;
                t.position = position;
                t.rotation = rotation;
                reused.GetComponent<CarrieredGO>()!.isParked = false;
                reused.SetActive(true);
                return reused;
            }
        }
        return Make(template, position, rotation, parent);
    }

    private static GameObject Make(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = GameObject.Instantiate(template, position, rotation, parent);
        var item = copy.GetComponent<CarrieredGO>();
        if (item is not null)
        {
            item.pooledFrom = template;
            item.isParked = false;
        }
        return copy;
    }

    private void Park(GameObject? go)
    {
        if (!GameObject.Exists(go))
        {
            return;
        }
        var item = go!.GetComponent<CarrieredGO>();
        var template = item?.pooledFrom;
        if (item is null || template is null || !GameObject.Exists(template))
        {
            // Gone from view at once, as a parked item would be.
            go.SetActive(false);
            GameObject.Destroy(go);
            return;
        }
        if (item.isParked)
        {
            return;
        }
        // Killed first: a tween's callback must never land on an item that has moved on to a second life.
        go.transform.DOKill();
        go.SetActive(false);
        go.transform.SetParent(Parking(), false);
        ResetLook(item, template.GetComponent<CarrieredGO>());
        item.isParked = true;
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            free[template] = stack;
        }
        stack.Push(go);
    }

    private static void ResetLook(CarrieredGO item, CarrieredGO? original)
    {
        if (original is null)
        {
            return;
        }
        item.clothID = original.clothID;
        var clothes = item._clothes;
        for (var i = 0; i < clothes.Count && i < original._clothes.Count; i++)
        {
            clothes[i].SetActive(original._clothes[i].activeSelf);
        }
    }

    private Transform Parking()
    {
        if (!GameObject.Exists(parking))
        {
            parking = GameObject.Create("ItemPool");
        }
        return parking!.transform;
    }
}
