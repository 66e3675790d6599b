/*
 * Ends a catching monster's working cycle: EndOfWork marks the station inactive, waits, and sends
 * the worker home in state 3, and CatcherStep calls ArriveHome once it is near enough.
 */
using Abductory.Engine.Core;

namespace Abductory.Game.Production;

// The station's catching monster: a catcher that goes home and rests after its trips of one working cycle.
public partial class Worker
{
    private System.Collections.IEnumerator EndOfWork()
    {
        var station = Station();
        if (station is not null)
        {
            station.isMonsterActive = false;
        }
        yield return new WaitForSeconds(EndOfWorkSeconds);
        // Cleared so that the trip check in CatcherStep counts the next cycle from the start.
        countCatch = 0;
        state = 3;
        station?.SetTriggerActive(true);
        SetDestinationToPoint(startPos);
    }

    private void ArriveHome()
    {
        if (ai is not null)
        {
            ai.isStopped = true;
        }
        isWait = true;
        Play(idle);
        transform.rotation = Rotation.Euler(startRot);
        // Arrival is accepted anywhere within distanceMag, so the last gap to startPos is closed
        // here.
        transform.position = startPos;
        var station = Station();
        if (station is not null)
        {
            station.isMonsterActive = false;
        }
    }

    private IMonsterStation? Station() =>
        gameManager?.CatchAssistantMonster?.GetComponent<IMonsterStation>();
}
