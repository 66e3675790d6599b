using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Tutorial;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Production;

/// <summary>
/// The level's metal-part source: throws loose parts out at each monster blow, opens the metal-part area once the
/// level has produced monsters, and on level 1 introduces it with a short camera flight.
/// </summary>
public class MetalParts : Component
{
    public required GameManager gameManager;
    public AnalyticsEventSender? analytics;

    public const int TutorialThrowCount = 15;
    public const int MinThrow = 3;
    public const int MaxThrowExclusive = 7;
    public const float SpreadHalf = 0.5f;
    /// <summary>Far above what normal play leaves lying; a player who never collects cannot pile up more.</summary>
    public const int DefaultMaxLooseParts = 60;

    private const float FlightWait = 2f;
    private const float FlightSeconds = 1f;
    private const float FlightHold = 2f;
    private const float FlightFieldOfView = 40f;
    private const float PlayFieldOfView = 60f;
    private static readonly Vector3 FlightLocalPosition = new(162f, 49.88f, 67.68f);
    private static readonly Vector3 FlightLocalEuler = new(70f, 270f, 0f);

    public required GameObject metalPartTemplate;
    public required Transform DirectionPoint;
    public float force;
    public required GameObject MetalPartContainer;
    public required Camera myFirstCamera;
    public int maxLooseParts = DefaultMaxLooseParts;

    // Our bodies never rotate or bounce, so a part that comes to rest tumbles flat a short way, as a thrown plate
    // would end up.
    private const float RestHeight = 1.2f;
    private const float RestSpeedSquared = 0.01f;
    private const float ToppleReach = 2.2f;
    private const float ToppleSeconds = 0.3f;

    // Parts thrown and not yet collected, oldest first; a slot freed by collecting is found again at the next throw.
    private readonly List<GameObject> loose = new(DefaultMaxLooseParts + MaxThrowExclusive);
    private readonly List<bool> settled = new(DefaultMaxLooseParts + MaxThrowExclusive);

    /// <summary>Loose parts lying in the level now (taken ones are counted out at the next throw).</summary>
    public int LooseCount
    {
        get
        {
            Forget();
            return loose.Count;
        }
    }

    /// <summary>The parts counted as lying, oldest first (tests and the autopilot read them).</summary>
    public IReadOnlyList<GameObject> Loose => loose;

    protected override void Start()
    {
        // A batch and a tutorial throw ready while the level opens, so the first blows build nothing.
        ItemPool.Reserve(metalPartTemplate, TutorialThrowCount + MaxThrowExclusive);
        loose.EnsureCapacity(maxLooseParts + TutorialThrowCount);
        settled.EnsureCapacity(maxLooseParts + TutorialThrowCount);
        var manager = gameManager;
        if (manager?.humanBase is { healthCount: > 0 })
        {
            SetActiveContainer();
        }
    }

    protected override void FixedUpdate()
    {
        for (var i = 0; i < loose.Count; i++)
        {
            if (settled[i])
            {
                continue;
            }
            var part = loose[i];
            if (!ItemPool.Exists(part) || part.GetComponent<Rigidbody>() is not { enabled: true } body)
            {
                settled[i] = true;
                continue;
            }
            var t = part.transform;
            if (t.position.Y > RestHeight || body.velocity.LengthSquared() > RestSpeedSquared)
            {
                continue;
            }
            settled[i] = true;
            var tip = Random.insideUnitCircle * ToppleReach;
            t.rotation = Rotation.Euler(-90f, Random.Range(0f, 360f), 0f);
            t.DOMove(new Vector3(t.position.X + tip.X, 0f, t.position.Z + tip.Y), ToppleSeconds);
        }
    }

    public void SetActiveContainer()
    {
        var manager = gameManager;
        if (MetalPartContainer is null || MetalPartContainer.activeSelf || manager is null)
        {
            return;
        }
        var monsters = manager.monsterBuilder?.monsterCount ?? 0;
        if (manager.CurrentLevel != 1)
        {
            if (monsters > 0)
            {
                MetalPartContainer.SetActive(true);
            }
            return;
        }
        var stage = PlayerPrefs.GetInt("Tutorial");
        if (stage == 3)
        {
            if (monsters < 2)
            {
                return;
            }
            StartCoroutine(FirstCameraFlight());
            ThrowParts(TutorialThrowCount);
            MetalPartContainer.SetActive(true);
            analytics?.SendEventTutorial(TutorialSteps.WalkToMetalParts);
            return;
        }
        if (stage >= 4)
        {
            MetalPartContainer.SetActive(true);
        }
    }

    public void SpawnParts()
    {
        if (gameManager is not { isCanSpawnParts: true })
        {
            return;
        }
        ThrowParts(Random.Range(MinThrow, MaxThrowExclusive));
    }

    public void FirstCamera() => StartCoroutine(FirstCameraFlight());

    private void ThrowParts(int count)
    {
        if (metalPartTemplate is null || DirectionPoint is null)
        {
            Log.Warning("The metal-part source has no template or throwing point; nothing is thrown.");
            return;
        }
        Forget();
        for (var i = 0; i < count; i++)
        {
            ThrowOne();
        }
    }

    private void ThrowOne()
    {
        if (loose.Count >= Math.Max(1, maxLooseParts))
        {
            ItemPool.Release(loose[0]);
            loose.RemoveAt(0);
            settled.RemoveAt(0);
        }
        var part = ItemPool.Get(metalPartTemplate, DirectionPoint.position, Random.rotationUniform);
        if (part.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = true;
        }
        if (part.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.enabled = true;
            // Forward gives the throw's reach and height; the sideways part is pure chance.
            var f = DirectionPoint.forward;
            var r = Random.Range(-SpreadHalf, SpreadHalf);
            body.AddForce(new Vector3(f.X * force, f.Y * force, r * force), ForceMode.Force);
        }
        loose.Add(part);
        settled.Add(false);
    }

    /// <summary>Drops the parts that are no longer lying: taken by the carrier (physics off), pooled or gone.</summary>
    private void Forget()
    {
        for (var i = loose.Count - 1; i >= 0; i--)
        {
            var part = loose[i];
            if (!ItemPool.Exists(part) || part.GetComponent<BoxCollider>() is not { enabled: true })
            {
                loose.RemoveAt(i);
                settled.RemoveAt(i);
            }
        }
    }

    private System.Collections.IEnumerator FirstCameraFlight()
    {
        yield return new WaitForSeconds(FlightWait);
        var manager = gameManager;
        if (manager is null || myFirstCamera is null || manager.PlayerCamera is null)
        {
            yield break;
        }
        // Never over a monster strike: the flight starts from the carrier's own view.
        yield return new WaitUntil(IsCarrierView);
        if (!Exists(manager) || manager.PlayerCamera is null)
        {
            yield break;
        }
        var flight = myFirstCamera.transform;
        var player = manager.PlayerCamera;
        myFirstCamera.gameObject.SetActive(true);
        flight.position = player.position;
        player.gameObject.SetActive(false);
        if (manager.PlayerUIController is { } panel)
        {
            panel.GetComponent<Joystick>()?.Release();
            panel.SetActive(false);
        }
        flight.DOLocalMove(FlightLocalPosition, FlightSeconds);
        flight.DORotateQuaternion(LocalToWorld(flight, Rotation.Euler(FlightLocalEuler)), FlightSeconds);
        myFirstCamera.DOFieldOfView(FlightFieldOfView, FlightSeconds);
        yield return new WaitForSeconds(FlightHold);

        flight.DOMove(player.position, FlightSeconds);
        flight.DORotateQuaternion(player.rotation, FlightSeconds);
        myFirstCamera.DOFieldOfView(PlayFieldOfView, FlightSeconds).OnComplete(static s => s.EndFlight(), this);
    }

    private void EndFlight()
    {
        var manager = gameManager;
        myFirstCamera?.gameObject.SetActive(false);
        if (manager is null)
        {
            return;
        }
        manager.PlayerCamera?.gameObject.SetActive(true);
        manager.PlayerUIController?.SetActive(true);
        manager.ActiveMetalPartTutorial();
    }

    private bool IsCarrierView() =>
        gameManager is { PlayerCamera: { } camera } && camera.gameObject.activeInHierarchy
        && PromptBar.ViewOf(gameManager) == PromptView.Carrier;

    private static Quaternion LocalToWorld(Transform t, Quaternion local) =>
        t.parent is { } parent ? parent.rotation * local : local;
}
