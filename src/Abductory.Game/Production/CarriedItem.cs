using Abductory.Engine.Core;

namespace Abductory.Game.Production;

/// <summary>On every carried item: its kind, the height it adds to a stack and its clothing variants.</summary>
public class CarriedItem : Component, IPooledObject
{
    public int id;
    public int clothID;
    public float upPoint;
    public List<GameObject> clothes = new();

    // Set by ItemPool: the template this copy returns to, and whether it waits in the pool now.
    public GameObject? pooledFrom { get; set; }

    public bool isParked { get; set; }

    public void SetClothes(int id)
    {
        clothID = id;
        if (id < 0 || id >= clothes.Count)
        {
            // Items without variants (sacks, parts) ignore it; a bad index must not break a stack.
            return;
        }
        clothes[id].SetActive(true);
    }
}
