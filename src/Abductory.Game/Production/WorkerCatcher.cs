/*
 * Drives a catcher round its loop through the shared state field. CatcherStep moves from 0 to 1
 * and hunts, Hunt takes humans until the load is full or nobody is left, state 2 brings them to
 * the first set point, and UnloadHumans goes back to 0. A catching monster leaves the loop when
 * EndOfWork sets state 3, which takes it home. pickedUp counts the load while carriedHuman holds
 * the figures shown for it; both are emptied together at unloading.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;

namespace Abductory.Game.Production;

// The catcher: hunts the nearest free human, stacks the caught ones and unloads them at conveyor 1.
public partial class Worker
{
    /// <summary>
    /// The checks are separate ifs, so one call can pass through several states: 0 becomes 1 and
    /// hunts at once, and a hunt that ends in GoDeliver is tested for arrival in the same call.
    /// </summary>
    private void CatcherStep()
    {
        if (state == 0)
        {
            Stop();
            // State 0 can come round again while the coroutine waits, for example when FindHumans
            // finds nobody free; the IsRunning test then keeps a second EndOfWork from starting.
            if (isMonster && countCatch == MonsterTrips && endOfWork is not { IsRunning: true })
            {
                endOfWork = StartCoroutine(EndOfWork());
            }
            state = 1;
        }
        if (state == 1)
        {
            Hunt();
        }
        if (state == 2 && setPoints.Count > 0)
        {
            var point = setPoints[0].position;
            if (DistanceTo(point) < distanceMag && IsHeadedFor(point))
            {
                UnloadHumans(setPoints[0]);
            }
        }
        // ArriveHome sets isWait, so the arrival is not handled again on later steps.
        if (state == 3 && !isWait)
        {
            if (DistanceTo(startPos) < distanceMag && IsHeadedFor(startPos))
            {
                ArriveHome();
            }
        }
    }

    private void Hunt()
    {
        if (pickedUp >= maxPickUpCount)
        {
            GoDeliver();
            return;
        }
        // An inactive target counts as gone just like a destroyed one. State 4 does not outlast
        // this call: each way out of FindHumans sets 2, 1 or 0.
        if (!GameObject.Exists(CurrentHuman) || !CurrentHuman!.activeInHierarchy)
        {
            state = 4;
            FindHumans();
            return;
        }
        var human = CurrentHuman!;
        var rig = human.GetComponent<HumanRig>();
        if (rig is null || rig.isCarried)
        {
            // Claimed by another catcher: kept until its object is gone.
            return;
        }
        if (DistanceTo(human.transform.position) < distanceMag)
        {
            // The claim comes before the pick-up, so other catchers pass this human over. Carry
            // cannot refuse here, as the load was found short of maxPickUpCount above.
            rig.isCarried = true;
            rig.SetCarrier();
            Carry(human.transform, ItemKind.CapturedHuman);
        }
        else
        {
            SetDestinationToPoint(human.transform.position);
        }
    }

    private void GoDeliver()
    {
        state = 2;
        if (setPoints.Count > 0)
        {
            SetDestinationToPoint(setPoints[0].position);
        }
    }

    private void FindHumans()
    {
        var spawner = gameManager?.humanSpawner;
        var list = spawner is null ? foundHuman : spawner.spawnedHumans;
        foundHuman = list;
        // With nobody listed the worker delivers what it has, even if that is less than a full
        // load.
        if (list.Count == 0)
        {
            GoDeliver();
            return;
        }
        // Squeezes out destroyed entries in place and keeps the order: A, gone, B becomes A, B,
        // with kept at 2 and one entry cut from the end.
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (GameObject.Exists(entry))
            {
                list[kept++] = entry;
            }
        }
        list.RemoveRange(kept, list.Count - kept);

        GameObject? best = null;
        var bestDistance = SearchRange;
        var here = transform.position;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var rig = entry.GetComponent<HumanRig>();
            if (rig is null || rig.isCarried)
            {
                continue;
            }
            var d = Vector3.Distance(here, entry.transform.position);
            // A human exactly SearchRange away is left out, and of two equally near the earlier in
            // the list is kept.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = entry;
            }
        }
        if (best is not null)
        {
            CurrentHuman = best;
            state = 1;
        }
        else
        {
            state = 0;
        }
    }

    public void Carry(Transform go, int goID)
    {
        if (pickedUp >= maxPickUpCount)
        {
            return;
        }
        if (goID == ItemKind.CapturedHuman)
        {
            var rig = go.gameObject.GetComponent<HumanRig>();
            AddToColumn(rig?.idClothes ?? 0);
            // Gone from the field at once: a destroyed object would only go at the end of the frame, and the
            // top-up below would still count it and make no one. The spawner keeps the object for that top-up.
            var spawner = gameManager?.humanSpawner;
            if (spawner is not null)
            {
                spawner.ParkHuman(go.gameObject);
            }
            else
            {
                Destroy(go.gameObject);
            }
            if (ReferenceEquals(CurrentHuman, go.gameObject))
            {
                CurrentHuman = null;
            }
        }
        // Counted even when no figure could be shown, so the limit rests on pickedUp and not on
        // the size of carriedHuman.
        pickedUp += 1;
        RefreshCounter();
        gameManager?.humanSpawner?.RemoveHuman(true);
    }

    private void AddToColumn(int clothes)
    {
        var template = gameManager?.humanCarried;
        if (template is null || PointCarrier is null)
        {
            Log.Warning($"Worker '{name}' has no captured-human template or anchor; the caught human is not shown.");
            return;
        }
        CarriedColumn.AddCaughtHuman(template, PointCarrier, clothes, ref lastPointUpHuman, carriedHuman);
        SetArms(true);
    }

    private void UnloadHumans(Transform point)
    {
        var conveyor = ConveyorOf(point);
        for (var i = 0; i < carriedHuman.Count; i++)
        {
            var human = carriedHuman[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStack(human);
            }
            else
            {
                ItemPool.Release(human);
            }
        }
        lastPointUpHuman = 0f;
        if (isMonster)
        {
            countCatch += 1;
        }
        carriedHuman.Clear();
        SetArms(false);
        state = 0;
        pickedUp = 0;
        isCarrier = false;
        RefreshCounter();
        Stop();
    }

    /// <summary>
    /// Swaps the target for a human who enters the trigger nearer by: with the current one 5 away,
    /// a newcomer at 3 replaces it and one at 5 does not. Hunt still does the walking and the
    /// claiming.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isCatchAI || !other.CompareTag("HumanRig") || pickedUp >= maxPickUpCount)
        {
            return;
        }
        var rig = other.gameObject.GetComponent<HumanRig>();
        if (rig is null || rig.isCarried)
        {
            return;
        }
        var here = transform.position;
        if (GameObject.Exists(CurrentHuman) && CurrentHuman!.activeInHierarchy
            && Vector3.Distance(here, CurrentHuman!.transform.position) <= Vector3.Distance(here, other.transform.position))
        {
            return;
        }
        CurrentHuman = other.gameObject;
    }
}
