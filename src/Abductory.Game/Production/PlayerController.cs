namespace Abductory.Game;

/// <summary>The player carrier: capacity, item columns, walking speed, arm poses and unloading.</summary>
public class PlayerController : Component, IWalkerListener
{
    public GameManager gameManager = null!;
    public UIController hud = null!;
    public JuiceFx juice = null!;
    public HumansSpawner humansSpawner = null!;
    public AnalyticsEventSender? analytics;

    // Below this a velocity counts as standing still (the engine's own zero test).
    private const float StillSquared = 9.9999994e-11f;
    private const float RunClipSpeedScale = 7f;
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

    public AnimationPlayer _animator = null!;
    public AnimationClip idle = null!;
    public AnimationClip run = null!;
    public float movementSpeed;
    public CharacterWalker wController = null!;
    public GameObject PickUpGun = null!;
    public GameObject gunStartLinePoint = null!;
    public GameObject gunEndLinePoint = null!;
    public Transform PointCarrierHuman = null!;
    public Transform PointCarrier = null!;
    public int maxPickUpCount;
    public int pickUped;
    public LimbIK lHend = null!;
    public LimbIK rHend = null!;
    public Transform lHendGun = null!;
    public Transform rHendGun = null!;
    public Transform lHendCarrier = null!;
    public Transform rHendCarrier = null!;
    public float maxGunRadius;
    public int humanRig;
    public List<GameObject> _carrieredHuman = new();
    public List<GameObject> _carrieredInBag = new();
    public List<GameObject> _carrieredPart = new();
    public bool isCarrierPart;
    public float pickUpDelay;
    public float lastPointUp;
    public float lastPointUpHuman;
    public float gunActiveTime;
    public bool isGunActive;
    internal float gunActiveTimer;
    public int bulletCastCount;
    public GameObject pickUpCountUI = null!;
    public Label pickUpCountText = null!;
    public GameObject progressUI = null!;
    public Image progressFill = null!;
    public Gun _Gun = null!;
    public GameObject shield = null!;
    public int bonusCapasity;
    public bool isSpeedBoosterActive;
    internal Vector3 lastVelosity;

    // The range test only needs to know whether anything is there.
    private readonly Collider[] inRange = new Collider[1];

    private int preparedFor;

    public int Capacity => maxPickUpCount * bonusCapasity;

    protected override void Start()
    {
        PlayIdle();
        if (bonusCapasity == 0)
        {
            bonusCapasity = 1;
        }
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
        if (column <= preparedFor)
        {
            return;
        }
        preparedFor = column;
        // A full column on the carrier, another on the first belt's stack and two riding the belt.
        ItemPool.Reserve(gameManager?.humanCarriered, column * 2 + 2);
        pickUpCountText?.PrepareCounts(column);
        _carrieredHuman.EnsureCapacity(column);
        _carrieredInBag.EnsureCapacity(column);
        _carrieredPart.EnsureCapacity(column);
        PointCarrierHuman?.EnsureChildCapacity(column);
        PointCarrier?.EnsureChildCapacity(column);
    }

    private void PlaceBeam()
    {
        if (gunStartLinePoint is not null && gunEndLinePoint is not null)
        {
            gunEndLinePoint.transform.localPosition =
                gunStartLinePoint.transform.localPosition + new Vector3(0f, 0f, maxGunRadius);
        }
        _Gun?.SetRadius(maxGunRadius);
    }

    protected override void Update()
    {
        if (pickUped < Capacity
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
                CheckIK(isCarrierPart);
                gunActiveTimer = 0f;
            }
        }
        AimArms();
    }

    private void AimArms()
    {
        if (lHend is null || rHend is null)
        {
            return;
        }
        if (isCarrierPart && lHend.target == lHendGun)
        {
            lHend.target = lHendCarrier;
            rHend.target = rHendCarrier;
            CheckIK(true);
        }
        else if (!isCarrierPart && lHend.target == lHendCarrier)
        {
            lHend.target = lHendGun;
            rHend.target = rHendGun;
            CheckIK(false);
        }
    }

    public void CheckIK(bool isActive)
    {
        if (lHend is not null)
        {
            lHend.enabled = isActive;
        }
        if (rHend is not null)
        {
            rHend.enabled = isActive;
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
        if (Vector3.DistanceSquared(_velosity, lastVelosity) < StillSquared)
        {
            return;
        }
        lastVelosity = _velosity;
        if (_animator is null || run is null)
        {
            return;
        }
        _animator.Play(run, 0.25f);
        _animator.speed = _velosity.Length() / RunClipSpeedScale;
    }

    public void PlayIdle()
    {
        // Our walker is at full speed in its first step, so a restart in the old direction repeats the last
        // velocity exactly; forgetting it here is what brings the run clip back.
        lastVelosity = Vector3.Zero;
        if (_animator is null || idle is null)
        {
            return;
        }
        _animator.Play(idle, 0.25f);
        _animator.speed = 1f;
    }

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

    public void SetSpeedBooster(float speed)
    {
        isSpeedBoosterActive = true;
        if (wController is not null)
        {
            wController.speed = speed;
        }
    }

    // ---- Capacity and the counter ----

    public bool isCanGet() => pickUped < Capacity;

    public bool isCanDrop(int id) => id switch
    {
        ItemKind.CapturedHuman => _carrieredHuman.Count > 0,
        ItemKind.BaggedHuman => _carrieredInBag.Count > 0,
        ItemKind.BodyPart or ItemKind.Head => _carrieredPart.Count > 0,
        _ => false,
    };

    public bool CanDropPart(int id) => IndexOfPart(id) >= 0;

    public bool IsPartCountNotNull() => _carrieredPart.Count > 0;

    public void CheckPickUpCount()
    {
        PrepareColumns();
        if (pickUpCountUI is null)
        {
            return;
        }
        if (pickUped <= 0)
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
        pickUpCountText.SetCount(pickUped, Capacity);
    }

    // ---- Taking items ----

    public void CarrierGO(Transform go, int goID)
    {
        if (pickUped >= Capacity)
        {
            return;
        }
        if (goID == ItemKind.CapturedHuman && gunStartLinePoint is not null)
        {
            go.SetParent(gunStartLinePoint.transform, true);
            go.localRotation = Quaternion.Identity;
            go.DOScale(PulledScale, PullSeconds);
            go.DOLocalMove(PulledLocalPosition, PullSeconds)
                .OnComplete(static s => s.carrier.OnHumanPulledIn(s.human), (carrier: this, human: go));
        }
        pickUped += 1;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickUped == TutorialCatchCount)
        {
            gameManager?._Tutorial?.CloseTutorCath();
            hud?.CloseChatch3Human();
            analytics?.SendEventTutorial(TutorialSteps.CatchHuman);
        }
        CheckPickUpCount();
    }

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
        var template = gameManager?.humanCarriered;
        if (template is null)
        {
            Log.Warning("No captured-human template in this level; the caught human is lost.");
            return;
        }
        CarriedColumn.AddCaughtHuman(template, PointCarrierHuman, idClothes, ref lastPointUpHuman, _carrieredHuman);
    }

    public void SetToPointCarrierAfterConveyor(int id, GameObject go)
    {
        if (pickUped >= Capacity)
        {
            return;
        }
        List<GameObject> list;
        switch (id)
        {
            case ItemKind.BaggedHuman:
                list = _carrieredInBag;
                break;
            case ItemKind.BodyPart:
            case ItemKind.Head:
                list = _carrieredPart;
                break;
            case ItemKind.MetalPart:
                RemoveLoosePhysics(go);
                list = _carrieredPart;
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
                Log.Warning($"Carrier was handed an item of unknown kind {id}; it is left where it is.");
                return;
        }
        CarriedColumn.Stack(go, id, PointCarrier, ref lastPointUp, list);

        pickUped += 1;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickUped == TutorialCatchCount)
        {
            if (id == ItemKind.BaggedHuman)
            {
                hud?.WalkToConveyer2();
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

    public void SortParts()
    {
        if (_carrieredPart.Count == 0)
        {
            return;
        }
        lastPointUp = 0f;
        for (var i = 0; i < _carrieredPart.Count; i++)
        {
            var part = _carrieredPart[i];
            part.transform.DOKill();
            part.transform.localPosition = new Vector3(0f, lastPointUp, 0f);
            lastPointUp += part.GetComponent<CarrieredGO>()?.upPoint ?? 0f;
        }
    }

    private int IndexOfPart(int id)
    {
        for (var i = 0; i < _carrieredPart.Count; i++)
        {
            if (_carrieredPart[i].GetComponent<CarrieredGO>()?.id == id)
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
        bulletCastCount = 0;
        if (_carrieredHuman.Count > 0)
        {
            CheckBulletCast();
        }
    }

    public void CheckBulletCast()
    {
        var last = _carrieredHuman.Count - 1;
        if (last < 0)
        {
            return;
        }
        var human = _carrieredHuman[last];
        var item = human.GetComponent<CarrieredGO>();
        pickUped -= 1;
        lastPointUpHuman -= item?.upPoint ?? 0f;
        human.transform.SetParent(null, true);
        _carrieredHuman.RemoveAt(last);
        CheckPickUpCount();

        var clothID = item?.clothID ?? 0;
        var point = human.transform.position + new Vector3(0f, KnockOffHeight, 0f);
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

    public void DropHumanRigToConveyor(Conveyor1 conveyor)
    {
        var last = _carrieredHuman.Count - 1;
        if (last < 0)
        {
            return;
        }
        var human = _carrieredHuman[last];
        lastPointUpHuman -= human.GetComponent<CarrieredGO>()?.upPoint ?? 0f;
        conveyor.DropToConveyorStak(human);
        humansSpawner?.RemoveHuman(true);
        _carrieredHuman.RemoveAt(last);
        pickUped -= 1;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickUped == 0)
        {
            hud?.GetAllFromConveyer1();
            analytics?.SendEventTutorial(TutorialSteps.DropHumanToConveyor1);
        }
        gameManager?._SFX?.PlayConveyer();
        CheckPickUpCount();
    }

    public void DropInBagToConveyor(Conveyor1 conveyor)
    {
        var last = _carrieredInBag.Count - 1;
        if (last < 0)
        {
            return;
        }
        pickUped -= 1;
        var bag = _carrieredInBag[last];
        lastPointUp -= bag.GetComponent<CarrieredGO>()?.upPoint ?? 0f;
        conveyor.DropToConveyorStak(bag);
        _carrieredInBag.RemoveAt(last);
        CheckPickUpCount();
        if (_carrieredInBag.Count == 0)
        {
            isCarrierPart = false;
            CheckIK(false);
        }
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute && pickUped == 0)
        {
            hud?.GetAllFromConveyer2();
            analytics?.SendEventTutorial(TutorialSteps.DropHumanToConveyor2);
        }
        gameManager?._SFX?.PlayConveyer();
    }

    public void DropPart(int id, MonsterBuilder monsterBuilder, Vector3 poseToMove)
    {
        var part = TakePart(id);
        if (part is null)
        {
            return;
        }
        part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static s =>
        {
            switch (s.id)
            {
                case ItemKind.MetalPart:
                    s.builder?.SetMetalPars();
                    break;
                case ItemKind.Head:
                    s.builder?.SetHeads();
                    break;
                case ItemKind.BodyPart:
                    s.builder?.SetBodyes();
                    break;
            }
            ItemPool.Release(s.part);
        }, (part, builder: monsterBuilder, id));
        AfterPartLeft();
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && pickUped == 0)
        {
            hud?.WalkToUpgrade();
        }
        gameManager?._SFX?.PlayConveyer();
    }

    /// <summary>Throws one part of that kind to the assistant monster station, which counts it when it lands.</summary>
    public void DropPartAssistant(int id, AssistantChachBodyes station, Vector3 poseToMove)
    {
        var part = TakePart(id);
        if (part is null)
        {
            return;
        }
        part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static s =>
        {
            if (s.id == ItemKind.Head)
            {
                s.station?.SetHeads();
            }
            else if (s.id == ItemKind.BodyPart)
            {
                s.station?.SetBodyes();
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
        var part = _carrieredPart[index];
        pickUped -= 1;
        CheckPickUpCount();
        lastPointUp -= part.GetComponent<CarrieredGO>()?.upPoint ?? 0f;
        part.transform.DOKill();
        part.transform.SetParent(null, true);
        _carrieredPart.RemoveAt(index);
        return part;
    }

    private void AfterPartLeft()
    {
        SortParts();
        if (_carrieredPart.Count == 0)
        {
            isCarrierPart = false;
            CheckIK(false);
        }
    }

    public void DropAllPart(Vector3 poseToMove)
    {
        if (_carrieredPart.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _carrieredPart.Count; i++)
        {
            var part = _carrieredPart[i];
            pickUped -= 1;
            CheckPickUpCount();
            part.transform.DOMove(poseToMove, DropSeconds).OnComplete(static p =>
            {
                ItemPool.Release(p);
            }, part);
        }
        lastPointUp = 0f;
        _carrieredPart.Clear();
        isCarrierPart = false;
        CheckIK(false);
    }
}
