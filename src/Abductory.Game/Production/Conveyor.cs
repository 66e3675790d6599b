/*
 * Moves items through a conveyor in a chain of tween callbacks. DropToConveyorStack flies an item
 * to the input, LandOnInput adds it to getStack, and Update sends the top one off about once a
 * second. SetGOToConveyor, RideToMiddle and Convert carry it to the middle, where it pays money
 * and is swapped for a new output item, which LandOnOutput piles on setStack for DropToPlayer or
 * DropToWorker. Items in flight or on the belt are in neither list. Each list has a running height
 * that has to change together with it.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.Tweening;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Production;

/// <summary>A conveyor: takes items on its input stack, converts them on the belt, piles them on its output stack.</summary>
public class Conveyor : Component
{
    public required GameManager gameManager;
    public required SaveFile jsonReader;
    public required JuiceFx juice;

    public const int MoneyPerItem = 5;

    /// <summary>One item leaves the input stack for the belt per this many seconds.</summary>
    public const float SecondsPerItem = 1f;

    // Output items come off the belt standing up: −90° about X.
    private static readonly Quaternion OutputRotation = new(-0.7071068f, 0f, 0f, 0.7071068f);

    public required MeshRenderer beltRenderer;
    public float scrollSpeed = 0.5f;
    public required GameObject outputTemplate;
    public required Transform pointGetStack;
    public required Transform pointSetStack;
    /// <summary>
    /// Local Z of the next free slot on the input stack, built from the upPoint of the items below.
    /// Three items of 0.4 put the next one at 1.2.
    /// </summary>
    public float lastPointUpGet;
    public float lastPointUpSet;
    public List<GameObject> getStack = new();
    public List<GameObject> setStack = new();
    public required Transform startConveyorPoint;
    public required Transform middleConveyorPoint;
    public required Transform endConveyorPoint;
    public required Transform pointConveyorMove;
    public float getTimer;
    public bool getToConveyor;

    private Material? beltMaterial;

    protected override void Update()
    {
        if (beltRenderer is not null)
        {
            beltMaterial ??= beltRenderer.material;
            beltMaterial.SetTextureOffset("_BaseMap", new Vector2(0f, Time.time * scrollSpeed));
        }
        if (getStack.Count == 0)
        {
            return;
        }
        // The hand-over takes two extra frames: one arms the flag, the next sends the item. With
        // frames of 0.25 s, four fill the timer, the fifth arms and the sixth sends. An empty
        // stack returns earlier, so the timer keeps its value until an item lands.
        if (getToConveyor)
        {
            getToConveyor = false;
            SetGOToConveyor();
            return;
        }
        if (getTimer < SecondsPerItem)
        {
            getTimer += Time.deltaTime;
        }
        else
        {
            getToConveyor = true;
            getTimer = 0f;
        }
    }

    /// <summary>
    /// Rebuilds both stacks from counts, adding on top of the current heights. Input items are
    /// placed at once, while output items slide to their slots in 0.3 s.
    /// </summary>
    public void SpawnAtStart(GameObject template, int countInGet, int countInSet)
    {
        if (template is null || outputTemplate is null)
        {
            Log.Warning($"Conveyor '{name}' has no item template; its saved stacks stay empty.");
            return;
        }
        for (var i = 0; i < countInGet; i++)
        {
            var item = ItemPool.Get(template, pointGetStack.position, Quaternion.Identity);
            item.transform.SetParent(pointGetStack, true);
            item.transform.localRotation = Quaternion.Identity;
            item.transform.localPosition = new Vector3(0f, 0f, lastPointUpGet);
            lastPointUpGet += UpPointOf(item);
            getStack.Add(item);
        }
        // Copies of a template scaled below one are set to full size before parenting, which then
        // keeps their world size.
        var small = outputTemplate.transform.localScale.X < 1f;
        for (var i = 0; i < countInSet; i++)
        {
            var item = ItemPool.Get(outputTemplate, pointSetStack.position, Quaternion.Identity);
            if (small)
            {
                item.transform.localScale = Vector3.One;
            }
            item.transform.SetParent(pointSetStack, true);
            item.transform.localRotation = Quaternion.Identity;
            item.transform.DOLocalMove(new Vector3(0f, 0f, lastPointUpSet), 0.3f);
            lastPointUpSet += UpPointOf(item);
            setStack.Add(item);
        }
    }

    public void DropToConveyorStack(GameObject getGO)
    {
        // The flight aims at the height known now, so two items sent within 0.3 s share a target.
        // LandOnInput gives each its real slot from the height at landing.
        var target = pointGetStack.position + new Vector3(0f, lastPointUpGet, 0f);
        getGO.transform.DOMove(target, 0.3f).OnComplete(static s => s.conveyor.LandOnInput(s.item), (conveyor: this, item: getGO));
    }

    private void LandOnInput(GameObject item)
    {
        // An item released during its flight counts as gone, so it must add neither height nor a
        // list entry.
        if (!ItemPool.Exists(item))
        {
            return;
        }
        var t = item.transform;
        t.SetParent(pointGetStack, true);
        t.localRotation = Quaternion.Identity;
        t.localPosition = new Vector3(0f, 0f, lastPointUpGet);
        lastPointUpGet += UpPointOf(item);
        getStack.Add(item);
        JuiceFx.Pop(t);
        Save();
    }

    public void SetGOToConveyor()
    {
        if (getStack.Count == 0)
        {
            return;
        }
        // Taking from the top leaves the slots of the remaining items valid, so nothing has to be
        // restacked.
        var last = getStack.Count - 1;
        var item = getStack[last];
        lastPointUpGet -= UpPointOf(item);
        item.transform.SetParent(pointConveyorMove, true);
        item.transform.DOLocalRotate(startConveyorPoint.localEulerAngles, 0.3f);
        item.transform.DOMove(startConveyorPoint.position, 0.3f)
            .OnComplete(static s => s.conveyor.RideToMiddle(s.item), (conveyor: this, item));
        getStack.RemoveAt(last);
        Save();
    }

    private void RideToMiddle(GameObject item)
    {
        if (!ItemPool.Exists(item))
        {
            return;
        }
        item.transform.DOMove(middleConveyorPoint.position, 1f)
            .OnComplete(static s => s.conveyor.Convert(s.item), (conveyor: this, item));
    }

    /// <summary>
    /// Payment happens at the middle of the belt, not when the output is collected. The output is
    /// taken from the pool before the input is released, so the two cannot be the same object.
    /// </summary>
    private void Convert(GameObject input)
    {
        gameManager?.PlusMoney(MoneyPerItem);
        juice?.Earned(middleConveyorPoint.position, MoneyPerItem);
        var output = ItemPool.Get(outputTemplate, middleConveyorPoint.position, OutputRotation, pointConveyorMove);
        output.transform.DOMove(endConveyorPoint.position, 1f)
            .OnComplete(static s => s.conveyor.LandOnOutput(s.item), (conveyor: this, item: output));
        ItemPool.Release(input);
    }

    private void LandOnOutput(GameObject item)
    {
        if (!ItemPool.Exists(item))
        {
            return;
        }
        var t = item.transform;
        t.SetParent(pointSetStack, true);
        t.localRotation = Quaternion.Identity;
        t.DOLocalMove(new Vector3(0f, 0f, lastPointUpSet), 0.3f);
        // The slot is claimed before the 0.3 s slide ends, so an item landing meanwhile goes above
        // this one.
        lastPointUpSet += UpPointOf(item);
        setStack.Add(item);
        JuiceFx.Pop(t);
        Save();
    }

    /// <summary>
    /// Expects a player with room: the item leaves this stack whether or not
    /// SetToPointCarrierAfterConveyor accepts it.
    /// </summary>
    public void DropToPlayer(PlayerController player)
    {
        if (setStack.Count == 0)
        {
            return;
        }
        var last = setStack.Count - 1;
        var item = setStack[last];
        lastPointUpSet -= UpPointOf(item);
        player.SetToPointCarrierAfterConveyor(IdOf(item), item);
        setStack.RemoveAt(last);
        Save();
    }

    /// <summary>Hands output to a worker: everything bottom first when it all fits, else its room's worth from the top.</summary>
    public void DropToWorker(IWorkerCarrier assistentAI)
    {
        var n = setStack.Count;
        if (n == 0)
        {
            return;
        }
        // Read once, so a capacity that changes during the hand-over has no effect on it. With
        // room 3 and five items, the fifth, fourth and third go and two stay.
        var room = assistentAI.maxCapacity;
        if (room >= n)
        {
            for (var i = 0; i < n; i++)
            {
                var item = setStack[i];
                assistentAI.SetToPointCarrierAfterConveyor(IdOf(item), item);
            }
            // Setting zero outright, rather than subtracting item by item, leaves no rounding
            // remainder under the next pile.
            lastPointUpSet = 0f;
            setStack.Clear();
            Save();
            return;
        }
        for (var k = 0; k < room; k++)
        {
            var last = setStack.Count - 1;
            var item = setStack[last];
            lastPointUpSet -= UpPointOf(item);
            assistentAI.SetToPointCarrierAfterConveyor(IdOf(item), item);
            setStack.RemoveAt(last);
            Save();
        }
    }

    private void Save() => jsonReader?.SaveData();

    /// <summary>
    /// An item without a CarriedItem counts as height 0 when added and when removed, so the running
    /// heights still balance.
    /// </summary>
    private static float UpPointOf(GameObject item) => item.GetComponent<CarriedItem>()?.upPoint ?? 0f;

    /// <summary>
    /// The fallback −1 matches no ItemKind value, so PlayerController logs it as unknown and does
    /// not stack it.
    /// </summary>
    private static int IdOf(GameObject item) => item.GetComponent<CarriedItem>()?.id ?? -1;
}
