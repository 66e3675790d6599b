using Abductory.Engine.Core;

namespace Abductory.Game.Production;

// The bag loader: carries conveyor 1's bags to conveyors 2 and 3 in turn.
public partial class Worker
{
    private void LoadedBagStep()
    {
        if (state == 2)
        {
            idConveyor = idConveyor != 0 ? 1 : 0;
            // A conveyor still switched off (the head line before the first monster) would swallow the load
            // out of sight until it opens; the other one is served instead.
            if (!IsOpen(idConveyor) && IsOpen(1 - idConveyor))
            {
                idConveyor = 1 - idConveyor;
            }
            if (idConveyor < setPoints.Count)
            {
                SetDestinationToPoint(setPoints[idConveyor].position);
            }
            state = 1;
            return;
        }
        if (carried.Count == 0 || idConveyor >= setPoints.Count)
        {
            return;
        }
        var target = setPoints[idConveyor];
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
        for (var i = 0; i < carried.Count; i++)
        {
            var item = carried[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStack(item);
            }
            else
            {
                ItemPool.Release(item);
            }
        }
        carried.Clear();
        lastPointUp = 0f;
        SetArms(false);
        state = 0;
        isCarrier = false;
        idConveyor = idConveyor == 0 ? 1 : 0;
    }
}
