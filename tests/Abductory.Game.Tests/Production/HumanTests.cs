using System.Numerics;
using Abductory.Engine;

namespace Abductory.Game.Tests.Production;

public class HumanTests
{
    [Fact]
    public void RemoveHumanPrunesAndTopsUpByAtMostOne()
    {
        using var host = HeadlessHost.Start(seed: 14);
        ProductionKit.OpenLevel(host);
        var spawner = HumansSpawner.instance!;
        var list = spawner._spawnedHumans;
        Assert.Equal(spawner.countH, list.Count);
        var survivor = list[4];
        for (var i = 0; i < 3; i++)
        {
            GameObject.Destroy(list[i]);
        }
        host.Step();

        spawner.RemoveHuman(false);
        Assert.Equal(spawner.countH - 3, list.Count);
        Assert.Same(survivor, list[1]);

        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH - 2, list.Count);
        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH - 1, list.Count);

        // Reinforcements from the base ignore the target; topping up then stops.
        spawner.SpawnHumansAtBase();
        Assert.Equal(spawner.countH + 1, list.Count);
        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH + 1, list.Count);
    }

    [Fact]
    public void WanderPointsStayInTheFieldAtTheSpawnHeight()
    {
        using var host = HeadlessHost.Start(seed: 15);
        ProductionKit.OpenLevel(host);
        var spawner = HumansSpawner.instance!;
        spawner.spawnStartPoint.position += new Vector3(0f, 0.75f, 0f);
        for (var i = 0; i < 20; i++)
        {
            spawner.SpawnHumans();
        }
        host.Step();
        var points = 0;
        foreach (var go in spawner._spawnedHumans)
        {
            var rig = go.GetComponent<HumanRig>()!;
            // The spawner's own order is replaced by a wander point at the human's start.
            var p = rig.DestantionPoint;
            Assert.InRange(p.X, -125f, 0f);
            Assert.InRange(p.Z, -30f, 50f);
            Assert.InRange(rig.idClothes, 0, rig._clothes.Count - 1);
            Assert.True(rig._clothes[rig.idClothes].activeSelf);
            points++;
            if (points > spawner.countH)
            {
                Assert.Equal(0.75f, p.Y, 4);
            }
        }
        Assert.Equal(spawner.countH + 20, points);
    }

    [Fact]
    public void GateOpensForTheFirstAdmittedAndClosesOnlyAtZero()
    {
        using var host = HeadlessHost.Start(seed: 16);
        ProductionKit.OpenLevel(host);
        var gate = Runtime.FindObjectOfType<Gate>()!;
        gate.isEnemyOpen = true;
        gate.isMonsterOpen = false;
        var closedL = gate.leftDoor.position;
        var openL = gate.endPosLDoor.position;
        var far = gate.transform.position + new Vector3(0f, 0f, 60f);

        GameObject Visitor(string tag)
        {
            var go = GameObject.Create("Visitor");
            go.tag = tag;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.transform.position = far;
            return go;
        }

        var a = Visitor("HumanRig");
        var b = Visitor("HumanRig");
        var refused = Visitor("Monster");
        refused.transform.position = gate.transform.position + new Vector3(0f, 1f, 0f);
        host.StepSeconds(0.3f);
        Assert.Equal(0, gate.countEntered);
        Assert.Equal(closedL, gate.leftDoor.position);

        a.transform.position = gate.transform.position + new Vector3(0f, 1f, 0f);
        b.transform.position = gate.transform.position + new Vector3(0.5f, 1f, 0f);
        host.StepSeconds(0.3f);
        Assert.Equal(2, gate.countEntered);
        Assert.True(Vector3.Distance(openL, gate.leftDoor.position) < 1e-3f);

        a.transform.position = far;
        host.StepSeconds(0.3f);
        Assert.Equal(1, gate.countEntered);
        Assert.True(Vector3.Distance(openL, gate.leftDoor.position) < 1e-3f);

        // Anyone leaving counts, even one never admitted.
        refused.transform.position = far;
        host.StepSeconds(0.3f);
        Assert.Equal(0, gate.countEntered);
        Assert.True(Vector3.Distance(closedL, gate.leftDoor.position) < 1e-3f);

        b.transform.position = far;
        host.StepSeconds(0.3f);
        Assert.Equal(0, gate.countEntered);
    }
}
