/*
 * Slides two doors open when an admitted visitor enters its trigger and shut once the count of
 * visitors is back at zero. Entering raises countEntered and leaving lowers it; the exit handler
 * then calls CheckDoor, which decides on closing from that count alone.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Tweening;

namespace Abductory.Game.Battle;

/// <summary>A two-door gate that opens for the kinds of visitor it admits.</summary>
public class Gate : Component
{
    private const float DoorSeconds = 0.2f;

    public int countEntered;
    public required Transform leftDoor;
    public required Transform rightDoor;
    public required Transform startPosLDoor;
    public required Transform startPosRDoor;
    public required Transform endPosLDoor;
    public required Transform endPosRDoor;
    public bool isPlayerCanOpen;
    public bool isMonsterOpen;
    public bool isEnemyOpen;
    public bool isOpenWorker;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Admits(other.tag))
        {
            return;
        }
        // Only the first one in starts the doors. With two inside the count is 2, so one leaving
        // makes it 1 and CheckDoor keeps the doors open.
        if (countEntered == 0)
        {
            leftDoor.DOMove(endPosLDoor.position, DoorSeconds);
            rightDoor.DOMove(endPosRDoor.position, DoorSeconds);
        }
        countEntered += 1;
    }

    // Anyone leaving lowers the count, admitted or not.
    protected override void OnTriggerExit(Collider other)
    {
        if (countEntered > 0)
        {
            countEntered -= 1;
        }
        CheckDoor();
    }

    public void CheckDoor()
    {
        if (countEntered > 0)
        {
            return;
        }
        countEntered = 0;
        leftDoor.DOMove(startPosLDoor.position, DoorSeconds);
        rightDoor.DOMove(startPosRDoor.position, DoorSeconds);
    }

    /// <summary>
    /// Tags outside this list are refused whatever the flags say; both worker tags share
    /// isOpenWorker.
    /// </summary>
    private bool Admits(string tag) => tag switch
    {
        "Player" => isPlayerCanOpen,
        "Monster" => isMonsterOpen,
        "HumanRig" => isEnemyOpen,
        "AICatch" or "Assistent" => isOpenWorker,
        _ => false,
    };
}
