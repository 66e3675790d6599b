using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.Tweening;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Battle;

/// <summary>Keeps the wandering population topped up and sends reinforcements out of the base.</summary>
public class HumanSpawner : Component
{
    private const float SpreadRadius = 20f;

    public required GameObject humanTemplate;
    public required Transform spawnStartPoint;
    public required Transform spawnBase;
    public List<GameObject> spawnedHumans = new();
    public int countH;

    // Humans the carrier or a worker has caught, kept switched off for the next top-up instead of building a new one.
    private readonly Stack<GameObject> parked = new();

    protected override void Start()
    {
        for (var i = 0; i < countH; i++)
        {
            SpawnHumans();
        }
    }

    public void SpawnHumans()
    {
        var start = spawnStartPoint.position;
        var human = NewHuman(start + new Vector3(Random.Range(5f, 15f), 0f, Random.Range(5f, 15f)));
        human?.SetDestinationToPoint(SpreadPoint());
    }

    public void RemoveHuman(bool isSpawn)
    {
        // Pruned in place, order kept: the list is shared with the workers that search it.
        var kept = 0;
        for (var i = 0; i < spawnedHumans.Count; i++)
        {
            var entry = spawnedHumans[i];
            if (GameObject.Exists(entry))
            {
                spawnedHumans[kept++] = entry;
            }
        }
        spawnedHumans.RemoveRange(kept, spawnedHumans.Count - kept);
        if (isSpawn && spawnedHumans.Count < countH)
        {
            SpawnHumans();
        }
    }

    public void SpawnHumansAtBase()
    {
        for (var i = 0; i < 2; i++)
        {
            var at = spawnBase.position + new Vector3(Random.Range(-10, 10), 0f, Random.Range(-10, 10));
            NewHuman(at)?.SetDestinationToPointRun(SpreadPoint());
        }
    }

    public void SpawnHumanAfterShooting(Vector3 pos, int idCloth)
    {
        var human = NewHuman(pos);
        if (human is null)
        {
            return;
        }
        human.idClothes = idCloth;
        human.SetDestinationToPoint(SpreadPoint());
        human.MoveUp();
    }

    /// <summary>
    /// Takes a caught human out of the field for good, as destroying it would, but keeps its object for the next
    /// human the spawner makes.
    /// </summary>
    public void ParkHuman(GameObject human)
    {
        if (!GameObject.Exists(human))
        {
            return;
        }
        spawnedHumans.Remove(human);
        human.SetActive(false);
        // A caught human was pulled and shrunk under its catcher: it goes back as the template made it.
        var t = human.transform;
        t.DOKill();
        t.SetParent(transform, false);
        if (humanTemplate is not null)
        {
            t.localRotation = humanTemplate.transform.localRotation;
            t.localScale = humanTemplate.transform.localScale;
        }
        parked.Push(human);
    }

    private Vector3 SpreadPoint() => spawnStartPoint.position + SpreadRadius * Random.insideUnitSphere;

    private HumanRig? NewHuman(Vector3 position)
    {
        if (humanTemplate is null)
        {
            Log.Warning("HumansSpawner has no human template; no human is made.");
            return null;
        }
        // A spot inside a wall or a building moves to the nearest open ground, or the human would start stuck.
        var grid = NavGrid.current;
        var at = grid is null ? position : grid.ClosestWalkable(position);
        while (parked.Count > 0)
        {
            var reused = parked.Pop();
            if (!GameObject.Exists(reused))
            {
                continue;
            }
            reused.transform.position = at;
            reused.SetActive(true);
            spawnedHumans.Add(reused);
            var rig = reused.GetComponent<HumanRig>();
            rig?.Revive();
            return rig;
        }
        var copy = Instantiate(humanTemplate, transform);
        copy.transform.position = at;
        spawnedHumans.Add(copy);
        return copy.GetComponent<HumanRig>();
    }
}
