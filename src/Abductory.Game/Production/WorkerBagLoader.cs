namespace Abductory.Game;

// The bag loader: carries conveyor 1's bags to conveyors 2 and 3 in turn.
public partial class AssistentAI
{
    private void LoadedBagStep()
    {
        if (state == 2)
        {
            idConveyer = idConveyer != 0 ? 1 : 0;
            // A conveyor still switched off (the head line before the first monster) would swallow the load
            // out of sight until it opens; the other one is served instead.
            if (!IsOpen(idConveyer) && IsOpen(1 - idConveyer))
            {
                idConveyer = 1 - idConveyer;
            }
            if (idConveyer < setPoints.Count)
            {
                SetDestantionToPoint(setPoints[idConveyer].position);
            }
            state = 1;
            return;
        }
        if (_carriered.Count == 0 || idConveyer >= setPoints.Count)
        {
            return;
        }
        var target = setPoints[idConveyer];
        var point = target.position;
        if (DistanceTo(point) <= ConveyorArrival && IsHeadedFor(point))
        {
            UnloadToConveyor(target);
        }
    }

    private bool IsOpen(int point) => point < setPoints.Count && setPoints[point].gameObject.activeInHierarchy;

    private void UnloadToConveyor(Transform point)
    {
        var conveyor = ConveyorOf(point);
        for (var i = 0; i < _carriered.Count; i++)
        {
            var item = _carriered[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStak(item);
            }
            else
            {
                ItemPool.Release(item);
            }
        }
        _carriered.Clear();
        lastPointUp = 0f;
        SetArms(false);
        state = 0;
        isCarrier = false;
        idConveyer = idConveyer == 0 ? 1 : 0;
    }
}
