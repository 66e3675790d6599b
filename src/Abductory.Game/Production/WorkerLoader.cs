/*
 * Brings a loader from waiting to loaded. EmptyHandedStep walks it to the output stack of
 * myConveyor and asks for the load, SetToPointCarrierAfterConveyor stacks an item on the worker
 * and records its kind, and LoadedStep passes control to the step for bags or for parts. In state
 * 0 it waits, in 1 it walks, and 2 marks a fresh load.
 */
using Abductory.Engine.Core;

namespace Abductory.Game.Production;

// The loaders: wait at their conveyor's output, take a load and carry it on.
public partial class Worker
{
    private void EmptyHandedStep()
    {
        var conveyor = myConveyor;
        if (conveyor is null)
        {
            return;
        }
        if (conveyor.setStack.Count == 0)
        {
            if (state == 0 || state == 1)
            {
                Stop();
                state = 0;
            }
            return;
        }
        var stack = conveyor.pointSetStack.position;
        if (state == 0)
        {
            // Bags are fetched whenever the stack has some; other kinds wait until the builder
            // needs them.
            if (partID == ItemKind.BaggedHuman || NeedsPart(partID))
            {
                SetDestinationToPoint(stack);
                state = 1;
            }
            else
            {
                if (!isIdle)
                {
                    Stop();
                    isIdle = true;
                }
                return;
            }
        }
        // Parts dropped at the builder stay in carried until the last one lands, so this also
        // holds back a new load while they fly.
        if (state != 1 || carried.Count > 0)
        {
            return;
        }
        if (!IsHeadedFor(stack))
        {
            // The worker is bound elsewhere, so state 0 lets the next step choose and set the
            // destination again.
            state = 0;
            return;
        }
        if (DistanceTo(stack) <= StackArrival)
        {
            conveyor.DropToWorker(this);
            SetArms(true);
            state = 2;
        }
    }

    private bool NeedsPart(int kind) => monsterBuilder is not null && monsterBuilder.CheckNeedPart(kind);

    public void SetToPointCarrierAfterConveyor(int id, GameObject go)
    {
        var kept = id is ItemKind.BaggedHuman or ItemKind.BodyPart or ItemKind.Head;
        if (kept && PointCarrier is not null)
        {
            CarriedColumn.Stack(go, id, PointCarrier, ref lastPointUp, carried);
        }
        partID = id;
        isCarrier = true;
        state = 2;
    }

    // Loaded: the bag loader serves two conveyors in turn, the part loader the builder.
    private void LoadedStep()
    {
        if (isTwoConveyors)
        {
            LoadedBagStep();
        }
        else
        {
            LoadedPartStep();
        }
    }
}
