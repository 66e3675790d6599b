// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>On every carried item: its kind, the height it adds to a stack and its clothing variants.</summary>
public class CarrieredGO : Component
{
    public int id;
    public int clothID;
    public float upPoint;
    public List<GameObject> _clothes = new();

    public void SetClothes(int id)
    {
    }
}
