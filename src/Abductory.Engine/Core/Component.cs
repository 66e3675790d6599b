/*
 * Ties a behaviour to its GameObject and carries the lifecycle flags kept for it. GameObject calls
 * Attach when the component is added, which sets the owner and works out the hook mask; until then
 * gameObject, and the members that go through it, throw. Lookups forward to GameObject, routines
 * to Coroutines, and changes of the enabled flag to Runtime. Cloner uses CloneShallow to get an
 * unattached copy that it then attaches to the new object.
 */
using System.Collections;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. Only the hooks a subclass overrides are
/// called, and each call is isolated: an exception is logged with the object's and component's names.
/// </summary>
public abstract class Component
{
    private GameObject? owner;
    private bool isEnabled = true;

    internal Hooks hooks;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool awaitingBatch;
    internal bool startQueued;
    /// <summary>
    /// Belongs to one instance, with -1 in every slot at the start; CloneShallow allocates a new
    /// array so a copy never writes into its source's.
    /// </summary>
    internal int[] hookIndex = { -1, -1, -1 };
    /// <summary>
    /// Null until the first routine starts. Coroutines.Start adds handles; Tick and StopAll remove
    /// them.
    /// </summary>
    internal List<Coroutine>? routines;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public string name
    {
        // Falls back to the type name while unattached, so log lines and ToString work without an
        // owner; the setter throws in that state.
        get => owner?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag => gameObject.tag;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }
            // Stored before Runtime is told, so code reacting to the change reads the new value.
            // Setting the same value again notifies nobody.
            isEnabled = value;
            Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// The owner's activeInHierarchy is already false for templates, destroyed objects and objects
    /// under an inactive parent.
    /// </summary>
    public bool isActiveAndEnabled => isEnabled && owner is { activeInHierarchy: true } && !destroyed;

    internal bool isAttached => owner is not null;

    internal void Attach(GameObject go)
    {
        owner = go;
        // GetType gives the concrete subclass, so the mask is worked out for that class and not
        // for Component.
        hooks = HookMask.For(GetType());
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    // Lifecycle hooks.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called on a fresh copy after <see cref="GameObject.Instantiate"/> re-pointed its references.</summary>
    protected internal virtual void OnInstantiated(Component source) { }

    /// <summary>Attached to an object of the world (not a template), before its Awake.</summary>
    internal virtual void OnJoinedWorld() { }

    // Routines.
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        // A handle started by another component is ignored. A stopped one stays in the lists until
        // the next Coroutines.Tick removes it.
        if (routine is not null && routine.owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // Object helpers, named as game programmers know them.
    public static GameObject Instantiate(GameObject template) => GameObject.Instantiate(template);

    /// <summary>
    /// Passes no position or rotation, so the copy keeps the template's local placement under the
    /// parent.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        GameObject.Instantiate(template, parent);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        // The template's whole object is copied, children included, and the first T on the new
        // root is returned. That lookup can fail, for instance when the template component was
        // destroyed, because Cloner skips those.
        var copy = GameObject.Instantiate(template.gameObject, position, rotation, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException("Copy lost its component.");
    }

    public static void Destroy(GameObject? target) => GameObject.Destroy(target);

    public static void Destroy(Component? target)
    {
        if (target is not null)
        {
            Runtime.DestroyComponent(target);
        }
    }

    public static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);

    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool Exists(Component? component) => component is { destroyed: false, owner.IsAlive: true };

    /// <summary>
    /// MemberwiseClone copies every field, subclass fields included, without running a constructor.
    /// The lifecycle flags must then be cleared, or the copy would count as already awoken and
    /// started. The enabled flag is kept, and reference fields still point at the source's objects
    /// until Cloner.Remap runs.
    /// </summary>
    internal object CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.awoken = false;
        copy.started = false;
        copy.enabledCalled = false;
        copy.destroyed = false;
        copy.awaitingBatch = false;
        copy.startQueued = false;
        copy.hookIndex = new[] { -1, -1, -1 };
        // Dropped, not cleared: the list is still the source's own, and running routines do not
        // carry over to the copy.
        copy.routines = null;
        return copy;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
