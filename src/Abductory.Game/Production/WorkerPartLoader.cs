namespace Abductory.Game;

// The part loader: carries a conveyor's body parts or heads to the builder while it still needs them.
public partial class AssistentAI
{
    private void LoadedPartStep()
    {
        if (state == 2)
        {
            if ((partID is ItemKind.BaggedHuman or ItemKind.BodyPart or ItemKind.Head) && setPoints.Count > 0)
            {
                SetDestantionToPoint(setPoints[0].position);
            }
            state = 1;
            return;
        }
        if (_carriered.Count == 0 || setPoints.Count == 0)
        {
            return;
        }
        var builderPoint = setPoints[0].position;
        if (DistanceTo(builderPoint) > BuilderArrival || !IsHeadedFor(builderPoint))
        {
            return;
        }
        if (NeedsPart(partID))
        {
            DropPart();
            SetArms(false);
            state = 0;
            isCarrier = false;
        }
        else if (!isIdle)
        {
            Stop();
            isIdle = true;
        }
    }

    public void DropPart()
    {
        var point = setPoints.Count > 0 ? setPoints[0].position : transform.position;
        var last = _carriered.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            _carriered[i].transform.DOMove(point, DropSeconds)
                .OnComplete(static s => s.worker.PartLanded(s.item, s.isLast), (worker: this, item: _carriered[i], isLast: i == last));
        }
        lastPointUp = 0f;
    }

    private void PartLanded(GameObject item, bool isLast)
    {
        if (partID == ItemKind.BodyPart)
        {
            monsterBuilder?.SetBodyes();
        }
        else if (partID == ItemKind.Head)
        {
            monsterBuilder?.SetHeads();
        }
        ItemPool.Release(item);
        if (isLast)
        {
            _carriered.Clear();
        }
    }
}
