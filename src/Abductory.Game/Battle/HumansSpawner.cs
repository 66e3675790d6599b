// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Keeps the wandering population topped up and sends reinforcements out of the base.</summary>
public class HumansSpawner : Component
{
    public static HumansSpawner? instance;

    public GameObject humanTemplate = null!;
    public Transform spawnStartPoint = null!;
    public Transform spawnBase = null!;
    public List<GameObject> _spawnedHumans = new();
    public int countH;

    public void SpawnHumans()
    {
    }

    public void RemoveHuman(bool isSpawn)
    {
    }

    public void SpawnHumansAtBase()
    {
    }

    public void SpawnHumanAfterShooting(Vector3 pos, int idCloth)
    {
    }
}
