/*
 * Takes a loaded worker to the builder at the first set point and hands its parts over.
 * LoadedPartStep sets out in state 2 and checks arrival and need on later steps; DropPart sends
 * the parts flying, and PartLanded reports each to the builder as it arrives. partID must keep its
 * kind until the last has landed, because PartLanded reads it only then.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Tweening;

namespace Abductory.Game.Production;

// The part loader: carries a conveyor's body parts or heads to the builder while it still needs them.
public partial class Worker
{
    private void LoadedPartStep()
    {
        if (state == 2)
        {
            if ((partID is ItemKind.BaggedHuman or ItemKind.BodyPart or ItemKind.Head) && setPoints.Count > 0)
            {
                SetDestinationToPoint(setPoints[0].position);
            }
            state = 1;
            return;
        }
        if (carried.Count == 0 || setPoints.Count == 0)
        {
            return;
        }
        var builderPoint = setPoints[0].position;
        if (DistanceTo(builderPoint) > BuilderArrival || !IsHeadedFor(builderPoint))
        {
            return;
        }
        // Need is asked at the builder, as it may have been met during the walk; the worker then
        // stands with its load and asks again on each step.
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
        var last = carried.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            // The tweens share one duration, and the one for the last index clears the list: with
            // three parts, index 2 does so.
            carried[i].transform.DOMove(point, DropSeconds)
                .OnComplete(static s => s.worker.PartLanded(s.item, s.isLast), (worker: this, item: carried[i], isLast: i == last));
        }
        lastPointUp = 0f;
    }

    private void PartLanded(GameObject item, bool isLast)
    {
        if (partID == ItemKind.BodyPart)
        {
            monsterBuilder?.SetBodies();
        }
        else if (partID == ItemKind.Head)
        {
            monsterBuilder?.SetHeads();
        }
        ItemPool.Release(item);
        if (isLast)
        {
            carried.Clear();
        }
    }
}
