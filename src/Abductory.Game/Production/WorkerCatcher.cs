namespace Abductory.Game;

// The catcher: hunts the nearest free human, stacks the caught ones and unloads them at conveyor 1.
public partial class AssistentAI
{
    private void CatcherStep()
    {
        if (state == 0)
        {
            Stop();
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
        if (pickUped >= maxPickUpCount)
        {
            GoDeliver();
            return;
        }
        if (!GameObject.Exists(CurrentHuman) || !CurrentHuman!.activeInHierarchy)
        {
            state = 4;
            FindHumans();
            return;
        }
        var human = CurrentHuman!;
        var rig = human.GetComponent<HumanRig>();
        if (rig is null || rig.isCarriered)
        {
            // Claimed by another catcher: kept until its object is gone.
            return;
        }
        if (DistanceTo(human.transform.position) < distanceMag)
        {
            rig.isCarriered = true;
            rig.SetCarrier();
            CarrierGO(human.transform, ItemKind.CapturedHuman);
        }
        else
        {
            SetDestantionToPoint(human.transform.position);
        }
    }

    private void GoDeliver()
    {
        state = 2;
        if (setPoints.Count > 0)
        {
            SetDestantionToPoint(setPoints[0].position);
        }
    }

    private void FindHumans()
    {
        var spawner = gameManager?._HumansSpawner;
        var list = spawner is null ? _findedHuman : spawner._spawnedHumans;
        _findedHuman = list;
        if (list.Count == 0)
        {
            GoDeliver();
            return;
        }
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
            if (rig is null || rig.isCarriered)
            {
                continue;
            }
            var d = Vector3.Distance(here, entry.transform.position);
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

    public void CarrierGO(Transform go, int goID)
    {
        if (pickUped >= maxPickUpCount)
        {
            return;
        }
        if (goID == ItemKind.CapturedHuman)
        {
            var rig = go.gameObject.GetComponent<HumanRig>();
            AddToColumn(rig?.idClothes ?? 0);
            // Gone from the field at once: a destroyed object would only go at the end of the frame, and the
            // top-up below would still count it and make no one. The spawner keeps the object for that top-up.
            var spawner = gameManager?._HumansSpawner;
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
        pickUped += 1;
        RefreshCounter();
        gameManager?._HumansSpawner?.RemoveHuman(true);
    }

    private void AddToColumn(int clothes)
    {
        var template = gameManager?.humanCarriered;
        if (template is null || PointCarrier is null)
        {
            Log.Warning($"Worker '{name}' has no captured-human template or anchor; the caught human is not shown.");
            return;
        }
        CarriedColumn.AddCaughtHuman(template, PointCarrier, clothes, ref lastPointUpHuman, _carrieredHuman);
        SetArms(true);
    }

    private void UnloadHumans(Transform point)
    {
        var conveyor = ConveyorOf(point);
        for (var i = 0; i < _carrieredHuman.Count; i++)
        {
            var human = _carrieredHuman[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStak(human);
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
        _carrieredHuman.Clear();
        SetArms(false);
        state = 0;
        pickUped = 0;
        isCarrier = false;
        RefreshCounter();
        Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isCatchAI || !other.CompareTag("HumanRig") || pickUped >= maxPickUpCount)
        {
            return;
        }
        var rig = other.gameObject.GetComponent<HumanRig>();
        if (rig is null || rig.isCarriered)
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
