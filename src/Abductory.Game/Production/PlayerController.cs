/*
 * Keeps the player carrier's load, speed, beam and arm pose in step. Caught humans enter through
 * Carry, are pulled in by a tween and become copies in a column of their own; conveyor output and
 * metal parts enter through SetToPointCarrierAfterConveyor and share a second column. The Drop
 * methods take items off again and fly them to conveyors or builders. These paths share pickedUp,
 * the three lists and the two running heights, which have to change together. Update runs the beam
 * and the arms, and walker velocity selects the animation.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Production;

/// <summary>The player carrier: capacity, item columns, walking speed, arm poses and unloading.</summary>
public class PlayerController : Component, IWalkerListener
{
    public required GameManager gameManager;
    public required UIController hud;
    public required JuiceFx juice;
    public HumanSpawner? humansSpawner;
    public AnalyticsEventSender? analytics;

    // Below this a velocity counts as standing still (the engine's own zero test).
    private const float StillSquared = 9.9999994e-11f;
    /// <summary>
    /// Walking speed at which the run clip plays at its normal rate.
    /// </summary>
    private const float RunClipSpeedScale = 7f;
    /// <summary>
    /// The search for humans reaches further than the catch zone: with maxGunRadius 2 the beam
    /// opens for anything within 14.
    /// </summary>
    private const float BeamRangeFactor = 7f;
    private const float PullSeconds = 1f;
    private const float DropSeconds = 0.3f;
    private const float KnockOffHeight = 10f;
    private const int TutorialCatchCount = 3;
    private const int HitsPerLostHuman = 3;

    /// <summary>The speed booster doubles the walking speed.</summary>
    public const float SpeedBoosterFactor = 2f;

    private static readonly Vector3 PulledScale = new(0.1f, 0.1f, 0.1f);
    private static readonly Vector3 PulledLocalPosition = new(0f, -2f, 0f);

    public required AnimationPlayer animator;
    public required AnimationClip idle;
    public required AnimationClip run;
    public float movementSpeed;
    public required CharacterWalker wController;
    public required GameObject PickUpGun;
    public required GameObject gunStartLinePoint;
    public required GameObject gunEndLinePoint;
    public required Transform PointCarrierHuman;
    public required Transform PointCarrier;
    public int maxPickUpCount;
    /// <summary>
    /// Counts humans still being pulled in as well as stacked items, so it can be larger than the
    /// three lists together.
    /// </summary>
    public int pickedUp;
    public required LimbIK leftHand;
    public required LimbIK rightHand;
    public required Transform leftHandGun;
    public required Transform rightHandGun;
    public required Transform leftHandCarrier;
    public required Transform rightHandCarrier;
    public float maxGunRadius;
    public int humanRig;
    public List<GameObject> carriedHuman = new();
    public List<GameObject> carriedInBag = new();
    /// <summary>
    /// Holds body parts, heads and metal parts mixed in stacking order, so taking one kind needs a
    /// search by id.
    /// </summary>
    public List<GameObject> carriedPart = new();
    /// <summary>
    /// True once something is stacked on PointCarrier, bags included. AimArms uses it to choose
    /// between the carrying and the gun pose.
    /// </summary>
    public bool isCarrierPart;
    public float pickUpDelay;
    /// <summary>
    /// Next free height on PointCarrier, shared by bags and parts. Humans stand on
    /// PointCarrierHuman and use lastPointUpHuman.
    /// </summary>
    public float lastPointUp;
    public float lastPointUpHuman;
    /// <summary>
    /// Seconds the beam stays open after the range test last found something.
    /// </summary>
    public float gunActiveTime;
    public bool isGunActive;
    internal float gunActiveTimer;
    public int bulletCastCount;
    public required GameObject pickUpCountUI;
    public required Label pickUpCountText;
    public required GameObject progressUI;
    public required Image progressFill;
    public Gun? gun;
    public required GameObject shield;
    /// <summary>
    /// Multiplier, not an addition: maxPickUpCount 5 with a bonus of 2 carries 10. Start turns 0
    /// into 1, since 0 would leave no capacity.
    /// </summary>
    public int bonusCapacity;
    public bool isSpeedBoosterActive;
    internal Vector3 lastVelocity;

    // The range test only needs to know whether anything is there.
    private readonly Collider[] inRange = new Collider[1];

    /// <summary>
    /// Largest capacity prepared so far; PrepareColumns does nothing until Capacity exceeds it.
    /// </summary>
    private int preparedFor;

    public int Capacity => maxPickUpCount * bonusCapacity;

    protected override void Start()
    {
        PlayIdle();
        if (bonusCapacity == 0)
        {
            bonusCapacity = 1;
        }
        // A booster switched on before Start has already set its own speed, which must not be
        // overwritten.
        if (!isSpeedBoosterActive && wController is not null)
        {
            wController.speed = movementSpeed;
        }
        PlaceBeam();
        PrepareColumns();
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) != TutorialStage.FirstRoute)
        {
            return;
        }
        if (pickUpCountUI is not null)
        {
            pickUpCountUI.SetActive(true);
            SetCounterText();
        }
    }

    /// <summary>
    /// Everything a full carrier needs is made while the level opens (and again when the capacity grows), so
    /// catching costs nothing in play.
    /// </summary>
    public void PrepareColumns()
    {
        var column = Capacity;
        // CheckPickUpCount calls this at each change of load, so the usual case has to be a cheap
        // exit. Falling from 10 to 5 and rising to 10 again reserves nothing new.
        if (column <= preparedFor)
        {
            return;
        }
        preparedFor = column;
        // A full column on the carrier, another on the first belt's stack and two riding the belt.
        ItemPool.Reserve(gameManager?.humanCarried, column * 2 + 2);
        pickUpCountText?.PrepareCounts(column);
        carriedHuman.EnsureCapacity(column);
        carriedInBag.EnsureCapacity(column);
        carriedPart.EnsureCapacity(column);
        PointCarrierHuman?.EnsureChildCapacity(column);
        PointCarrier?.EnsureChildCapacity(column);
    }

    private void PlaceBeam()
    {
        if (gunStartLinePoint is not null && gunEndLinePoint is not null)
        {
            // Puts the end of the beam line maxGunRadius ahead of its start along local Z,
            // matching the radius given to the gun below.
            gunEndLinePoint.transform.localPosition =
                gunStartLinePoint.transform.localPosition + new Vector3(0f, 0f, maxGunRadius);
        }
        gun?.SetRadius(maxGunRadius);
    }

    protected override void Update()
    {
        // A full carrier skips the physics query. While something is in range the timer restarts
        // every frame, so the beam closes gunActiveTime after the last sighting rather than after
        // it opened.
        if (pickedUp < Capacity
            && Physics.OverlapSphere(transform.position, maxGunRadius * BeamRangeFactor, inRange, humanRig) > 0)
        {
            PickUpGun?.SetActive(true);
            isGunActive = true;
            CheckIK(true);
            gunActiveTimer = 0f;
        }
        if (isGunActive)
        {
            if (gunActiveTimer < gunActiveTime)
            {
                gunActiveTimer += Time.deltaTime;
            }
            else
            {
                PickUpGun?.SetActive(false);
                isGunActive = false;
                // The arms stay posed after the beam closes if a load still has to be held.
                CheckIK(isCarrierPart);
                gunActiveTimer = 0f;
            }
        }
        AimArms();
    }

    private void AimArms()
    {
        if (leftHand is null || rightHand is null)
        {
            return;
        }
        // Comparing the present target makes each switch happen once, when the load appears or
        // disappears, rather than every frame.
        if (isCarrierPart && leftHand.target == leftHandGun)
        {
            leftHand.target = leftHandCarrier;
            rightHand.target = rightHandCarrier;
            CheckIK(true);
        }
        else if (!isCarrierPart && leftHand.target == leftHandCarrier)
        {
            leftHand.target = leftHandGun;
            rightHand.target = rightHandGun;
            CheckIK(false);
        }
    }

    public void CheckIK(bool isActive)
    {
        if (leftHand is not null)
        {
            leftHand.enabled = isActive;
        }
        if (rightHand is not null)
        {
            rightHand.enabled = isActive;
        }
    }

    // ---- Walking ----

    void IWalkerListener.OnWalkerVelocity(Vector3 velocity)
    {
        if (velocity.LengthSquared() < StillSquared)
        {
            PlayIdle();
        }
        else
        {
            PlayRun(velocity);
        }
    }

    public void PlayRun(Vector3 _velosity)
    {
        // The same velocity again would restart the clip's 0.25 s blend, so it is ignored.
        if (Vector3.DistanceSquared(_velosity, lastVelocity) < StillSquared)
        {
            return;
        }
        lastVelocity = _velosity;
        if (animator is null || run is null)
        {
            return;
        }
        animator.Play(run, 0.25f);
        // Matches the stride to the pace: velocity (3, 0, 4) has length 5 and plays the clip at
        // about 0.71.
        animator.speed = _velosity.Length() / RunClipSpeedScale;
    }

    public void PlayIdle()
    {
        // Our walker is at full speed in its first step, so a restart in the old direction repeats the last
        // velocity exactly; forgetting it here is what brings the run clip back.
        lastVelocity = Vector3.Zero;
        if (animator is null || idle is null)
        {
            return;
        }
        animator.Play(idle, 0.25f);
        animator.speed = 1f;
    }

    /// <summary>
    /// Passing true ends the booster and returns to movementSpeed. Passing false applies
    /// movementSpeed again under the present state: 5 gives 10 while the booster is active and 5
    /// otherwise.
    /// </summary>
    public void SetSpeed(bool isBooster)
    {
        if (isBooster)
        {
            isSpeedBoosterActive = false;
        }
        if (wController is not null)
        {
            wController.speed = isSpeedBoosterActive ? movementSpeed * SpeedBoosterFactor : movementSpeed;
        }
    }

    /// <summary>
    /// Takes the final speed; SpeedBoosterFactor is not applied here, so the caller passes an
    /// already boosted value.
    /// </summary>
    public void SetSpeedBooster(float speed)
    {
        isSpeedBoosterActive = true;
        if (wController is not null)
        {
            wController.speed = speed;
        }
    }

    // ---- Capacity and the counter ----

    public bool isCanGet() => pickedUp < Capacity;

    /// <summary>
    /// Body part and head get the same answer: any item in carriedPart satisfies both. CanDropPart
    /// tests for one exact kind. Metal parts fall to the default and return false.
    /// </summary>
    public bool isCanDrop(int id) => id switch
    {
        ItemKind.CapturedHuman => carriedHuman.Count > 0,
        ItemKind.BaggedHuman => carriedInBag.Count > 0,
        ItemKind.BodyPart or ItemKind.Head => carriedPart.Count > 0,
        _ => false,
    };

    public bool CanDropPart(int id) => IndexOfPart(id) >= 0;

    public bool IsPartCountNotNull() => carriedPart.Count > 0;

    /// <summary>
    /// Has to follow each change to pickedUp, since it refreshes the counter and hides it at zero.
    /// It prepares the columns first in case the capacity has grown.
    /// </summary>
    public void CheckPickUpCount()
    {
        PrepareColumns();
        if (pickUpCountUI is null)
        {
            return;
        }
        if (pickedUp <= 0)
        {
            pickUpCountUI.SetActive(false);
            return;
        }
        pickUpCountUI.SetActive(true);
        SetCounterText();
    }

    private void SetCounterText()
    {
        if (pickUpCountText is null)
        {
            return;
        }
        pickUpCountText.SetCount(pickedUp, Capacity);
    }

    // ---- Taking items ----

    public void Carry(Transform go, int goID)
    {
        if (pickedUp >= Capacity)
        {
            return;
        }
        if (goID == ItemKind.CapturedHuman && gunStartLinePoint is not null)
        {
            // Parented with its world position kept, the human starts the pull from where it stood
            // and then follows the moving carrier.
            go.SetParent(gunStartLinePoint.transform, true);
            go.localRotation = Quaternion.Identity;
            go.DOScale(PulledScale, PullSeconds);
            go.DOLocalMove(PulledLocalPosition, PullSeconds)
                .OnComplete(static s => s.carrier.OnHumanPulledIn(s.human), (carrier: this, human: go));
        }
        // The place is taken when the pull starts, not when it ends a second later. With capacity
        // 5 and four carried, one human in the air already makes the carrier full.
        pickedUp += 1;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickedUp == TutorialCatchCount)
        {
            gameManager?.tutorialRoute?.CloseTutorCatch();
            hud?.CloseCatch3Human();
            analytics?.SendEventTutorial(TutorialSteps.CatchHuman);
        }
        CheckPickUpCount();
    }

    /// <summary>
    /// Ends the pull: the world human is replaced by a carried copy with the same clothes, and
    /// clothes 0 when it has no HumanRig. pickedUp was raised in Carry and must not be raised
    /// again.
    /// </summary>
    private void OnHumanPulledIn(Transform human)
    {
        var rig = human.gameObject.GetComponent<HumanRig>();
        InstantiateCarrier(ItemKind.CapturedHuman, rig?.idClothes ?? 0);
        juice?.Squash(transform);
        // Kept for the next top-up rather than destroyed: catching goes on all game long.
        var spawner = humansSpawner;
        if (spawner is not null)
        {
            spawner.ParkHuman(human.gameObject);
        }
        else
        {
            Destroy(human.gameObject);
        }
    }

    public void InstantiateCarrier(int id, int idClothes)
    {
        if (id != ItemKind.CapturedHuman)
        {
            return;
        }
        var template = gameManager?.humanCarried;
        if (template is null)
        {
            Log.Warning("No captured-human template in this level; the caught human is lost.");
            return;
        }
        CarriedColumn.AddCaughtHuman(template, PointCarrierHuman, idClothes, ref lastPointUpHuman, carriedHuman);
    }

    public void SetToPointCarrierAfterConveyor(int id, GameObject go)
    {
        // Leaving before any change matters for metal parts: the sensor offers them without
        // checking for room, and a refused part keeps its physics and can be offered again.
        if (pickedUp >= Capacity)
        {
            return;
        }
        List<GameObject> list;
        switch (id)
        {
            case ItemKind.BaggedHuman:
                list = carriedInBag;
                break;
            case ItemKind.BodyPart:
            case ItemKind.Head:
                list = carriedPart;
                break;
            case ItemKind.MetalPart:
                // Physics goes off before stacking, so the body no longer moves the part and
                // MetalPartTrigger skips its disabled collider.
                RemoveLoosePhysics(go);
                list = carriedPart;
                if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.MetalParts
                    && gameManager?.tutorMetalSharp is { } guide)
                {
                    if (guide.currentTutorialPoint == 0)
                    {
                        guide.currentTutorialPoint = 1;
                    }
                    guide.ActiveArrow();
                }
                break;
            default:
                // Returning before the count and the column change leaves the load as it was; the
                // −1 of an item without a CarriedItem ends here.
                Log.Warning($"Carrier was handed an item of unknown kind {id}; it is left where it is.");
                return;
        }
        CarriedColumn.Stack(go, id, PointCarrier, ref lastPointUp, list);

        pickedUp += 1;
        // Compares for equality, so the hint comes as the load reaches three rather than with
        // every later item.
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickedUp == TutorialCatchCount)
        {
            if (id == ItemKind.BaggedHuman)
            {
                hud?.WalkToConveyor2();
            }
            else if (id == ItemKind.BodyPart)
            {
                hud?.WalkToMonster();
            }
        }
        CheckPickUpCount();
        isCarrierPart = true;
    }

    // Switched off at once rather than destroyed: the sensor may look again within this frame, and the part goes
    // back to the source's pool whole.
    private static void RemoveLoosePhysics(GameObject go)
    {
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.enabled = false;
        }
        if (go.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
    }

    /// <summary>
    /// Closes the gap left by a removed part by restacking from the bottom. Heights 0.5, 0.2 and
    /// 0.3 without the middle one give slots 0 and 0.5, and lastPointUp ends at 0.8.
    /// </summary>
    public void SortParts()
    {
        if (carriedPart.Count == 0)
        {
            return;
        }
        lastPointUp = 0f;
        for (var i = 0; i < carriedPart.Count; i++)
        {
            var part = carriedPart[i];
            // A stacking tween still running would pull the part back to its old slot.
            part.transform.DOKill();
            part.transform.localPosition = new Vector3(0f, lastPointUp, 0f);
            lastPointUp += part.GetComponent<CarriedItem>()?.upPoint ?? 0f;
        }
    }

    /// <summary>
    /// Searches from the bottom, so of several parts of one kind the lowest is found first; −1
    /// means none is carried.
    /// </summary>
    private int IndexOfPart(int id)
    {
        for (var i = 0; i < carriedPart.Count; i++)
        {
            if (carriedPart[i].GetComponent<CarriedItem>()?.id == id)
            {
                return i;
            }
        }
        return -1;
    }

    // ---- Bullet hits ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Missile"))
        {
            return;
        }
        bulletCastCount += 1;
        if (bulletCastCount != HitsPerLostHuman)
        {
            return;
        }
        // The count restarts on the third hit even with no human to lose, so hits on an empty
        // carrier are not saved up.
        bulletCastCount = 0;
        if (carriedHuman.Count > 0)
        {
            CheckBulletCast();
        }
    }

    public void CheckBulletCast()
    {
        var last = carriedHuman.Count - 1;
        if (last < 0)
        {
            return;
        }
        var human = carriedHuman[last];
        var item = human.GetComponent<CarriedItem>();
        pickedUp -= 1;
        lastPointUpHuman -= item?.upPoint ?? 0f;
        // Detached with its world position kept, so the rise of 10 units starts from the column
        // and no longer follows the carrier.
        human.transform.SetParent(null, true);
        carriedHuman.RemoveAt(last);
        CheckPickUpCount();

        // Read before the release below, because parking an item in the pool sets its clothID back
        // to the template's.
        var clothID = item?.clothID ?? 0;
        var point = human.transform.position + new Vector3(0f, KnockOffHeight, 0f);
        // The human rises for 0.2 s before it is pooled and the spawner puts a new one at the top
        // point with the same clothes.
        human.transform.DOMove(point, 0.2f).OnComplete(static s =>
        {
            ItemPool.Release(s.human);
            if (s.spawner is { } spawner)
            {
                spawner.RemoveHuman(false);
                spawner.SpawnHumanAfterShooting(s.point, s.clothID);
            }
        }, (human, point, clothID, spawner: humansSpawner));
    }

    // ---- Unloading ----

    public void DropHumanRigToConveyor(Conveyor conveyor)
    {
        // Unloads the top of the column. A human still being pulled in is not in the list yet and
        // cannot be dropped.
        var last = carriedHuman.Count - 1;
        if (last < 0)
        {
            return;
        }
        var human = carriedHuman[last];
        lastPointUpHuman -= human.GetComponent<CarriedItem>()?.upPoint ?? 0f;
        conveyor.DropToConveyorStack(human);
        humansSpawner?.RemoveHuman(true);
        carriedHuman.RemoveAt(last);
        pickedUp -= 1;
        // Zero also means that no human is still being pulled in, since those are counted from the
        // start of the pull.
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickedUp == 0)
        {
            hud?.GetAllFromConveyor1();
            analytics?.SendEventTutorial(TutorialSteps.DropHumanToConveyor1);
        }
        gameManager?.soundEffects?.PlayConveyorDrop();
        CheckPickUpCount();
    }

    public void DropInBagToConveyor(Conveyor conveyor)
    {
        var last = carriedInBag.Count - 1;
        if (last < 0)
        {
            return;
        }
        pickedUp -= 1;
        var bag = carriedInBag[last];
        lastPointUp -= bag.GetComponent<CarriedItem>()?.upPoint ?? 0f;
        conveyor.DropToConveyorStack(bag);
        carriedInBag.RemoveAt(last);
        CheckPickUpCount();
        // The arms are released with the last bag; AimArms then turns them back to the gun
        // targets.
        if (carriedInBag.Count == 0)
        {
            isCarrierPart = false;
            CheckIK(false);
        }
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickedUp == 0)
        {
            hud?.GetAllFromConveyor2();
            analytics?.SendEventTutorial(TutorialSteps.DropHumanToConveyor2);
        }
        gameManager?.soundEffects?.PlayConveyorDrop();
    }

    public void DropPart(int id, MonsterBuilder monsterBuilder, Vector3 poseToMove)
    {
        var part = TakePart(id);
        if (part is null)
        {
            return;
        }
        // The builder is credited when the part lands, 0.3 s after it left the load. The id
        // travels in the state to choose the counter, and the part is pooled last.
        part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static s =>
        {
            switch (s.id)
            {
                case ItemKind.MetalPart:
                    s.builder?.SetMetalParts();
                    break;
                case ItemKind.Head:
                    s.builder?.SetHeads();
                    break;
                case ItemKind.BodyPart:
                    s.builder?.SetBodies();
                    break;
            }
            ItemPool.Release(s.part);
        }, (part, builder: monsterBuilder, id));
        // Runs after TakePart has shortened the list, so the remaining parts close up while this
        // one is still flying.
        AfterPartLeft();
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && pickedUp == 0)
        {
            hud?.WalkToUpgrade();
        }
        gameManager?.soundEffects?.PlayConveyorDrop();
    }

    /// <summary>Throws one part of that kind to the assistant monster station, which counts it when it lands.</summary>
    public void DropPartAssistant(int id, MonsterStation station, Vector3 poseToMove)
    {
        var part = TakePart(id);
        if (part is null)
        {
            return;
        }
        // Heads and body parts are the kinds credited here; another kind still flies over and is
        // pooled, but is not counted.
        part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static s =>
        {
            if (s.id == ItemKind.Head)
            {
                s.station?.SetHeads();
            }
            else if (s.id == ItemKind.BodyPart)
            {
                s.station?.SetBodies();
            }
            ItemPool.Release(s.part);
        }, (part, station, id));
        AfterPartLeft();
    }

    /// <summary>Steps shared by every one-part delivery: take it off the column and forget it.</summary>
    private GameObject? TakePart(int id)
    {
        var index = IndexOfPart(id);
        if (index < 0)
        {
            return null;
        }
        var part = carriedPart[index];
        pickedUp -= 1;
        CheckPickUpCount();
        // Needed for the last part: SortParts returns early on an empty list and does not
        // recompute the height.
        lastPointUp -= part.GetComponent<CarriedItem>()?.upPoint ?? 0f;
        // Stops a stacking move that is still running, so it cannot compete with the delivery
        // flight the caller starts next.
        part.transform.DOKill();
        part.transform.SetParent(null, true);
        carriedPart.RemoveAt(index);
        return part;
    }

    private void AfterPartLeft()
    {
        SortParts();
        if (carriedPart.Count == 0)
        {
            isCarrierPart = false;
            CheckIK(false);
        }
    }

    /// <summary>
    /// Throws the whole part list at one point without crediting a builder or station. Humans stay:
    /// with four parts and two humans, pickedUp goes from 6 to 2.
    /// </summary>
    public void DropAllPart(Vector3 poseToMove)
    {
        if (carriedPart.Count == 0)
        {
            return;
        }
        for (var i = 0; i < carriedPart.Count; i++)
        {
            var part = carriedPart[i];
            pickedUp -= 1;
            CheckPickUpCount();
            part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static p =>
            {
                ItemPool.Release(p);
            }, part);
        }
        lastPointUp = 0f;
        // Clearing while the parts still fly is possible because each tween holds its own part as
        // state and releases it on arrival.
        carriedPart.Clear();
        isCarrierPart = false;
        CheckIK(false);
    }
}
