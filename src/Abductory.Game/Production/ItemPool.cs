using Abductory.Engine.Core;
using Abductory.Engine.Tweening;

namespace Abductory.Game.Production;

/// <summary>
/// Keeps finished carried items for reuse, so a busy chain does not build a new object tree for every item a
/// conveyor yields. An item taken with <see cref="Get"/> is an ordinary live object; one handed back with
/// <see cref="Release"/> is switched off, parked under the pool's own node with its tweens killed, and counts
/// as gone (<see cref="Exists"/>) until it is taken again. Anything the pool did not make is simply destroyed.
/// The pool belongs to the loaded scene and forgets everything when the scene is replaced.
/// </summary>
public sealed class ItemPool : ScenePool<CarriedItem>
{
    private GameObject? parking;

    public override void OnSceneUnloading()
    {
        base.OnSceneUnloading();
        parking = null;
    }

    /// <summary>A live copy of the template at a world position and rotation, reused when one is parked.</summary>
    public static GameObject Get(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.System<ItemPool>().Take(template, position, rotation, parent);

    /// <summary>Ends an item's life: back to the pool when it came from it, destroyed otherwise. Null and gone objects are ignored.</summary>
    public static void Release(GameObject? item) => Runtime.System<ItemPool>().Park(item);

    /// <summary>Like <see cref="GameObject.Exists"/>, and false for an item parked in the pool.</summary>
    public static bool Exists(GameObject? item) =>
        GameObject.Exists(item) && item!.GetComponent<CarriedItem>() is not { isParked: true };

    /// <summary>
    /// Makes copies ahead, while the level opens, until <paramref name="count"/> of the template wait for reuse,
    /// so the first busy minutes of play do not build object trees.
    /// </summary>
    public static void Reserve(GameObject? template, int count)
    {
        if (template is not null)
        {
            Runtime.System<ItemPool>().Fill(template, count);
        }
    }

    /// <summary>How many copies of the template wait for reuse (tests and benchmarks read it).</summary>
    public static int ParkedCount(GameObject template) =>
        Runtime.TryGetSystem<ItemPool>() is { } pool ? pool.Parked(template) : 0;

    protected override void Reuse(CarriedItem item, GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var t = item.transform;
        t.SetParent(parent, false);
        t.localScale = template.transform.localScale;
        t.position = position;
        t.rotation = rotation;
    }

    // Killed first: a tween's callback must never land on an item that has moved on to a second life.
    protected override void Stopping(CarriedItem item) => item.transform.DOKill();

    protected override void Parked(CarriedItem item, GameObject template)
    {
        item.transform.SetParent(Parking(), false);
        ResetLook(item, template.GetComponent<CarriedItem>());
    }

    private static void ResetLook(CarriedItem item, CarriedItem? original)
    {
        if (original is null)
        {
            return;
        }
        item.clothID = original.clothID;
        var clothes = item.clothes;
        for (var i = 0; i < clothes.Count && i < original.clothes.Count; i++)
        {
            clothes[i].SetActive(original.clothes[i].activeSelf);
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
