using System.Numerics;

namespace Abductory.Engine.Core;

/// <summary>
/// A node of the scene. Objects made with <see cref="CreateTemplate"/> (and their children) live outside the
/// world: they are never awoken, updated or drawn and only serve as the source of <see cref="Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool selfActive = true;

    internal bool destroyed;
    internal bool destroyQueued;
    internal bool persistent;
    internal bool isTemplate;
    internal int worldIndex = -1;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;

    public GameObject(string name = "GameObject") : this(name, null, false) { }

    private GameObject(string name, Transform? parent, bool template)
    {
        this.name = name;
        isTemplate = template || (parent?.gameObject.isTemplate ?? false);
        transform = new Transform();
        transform.AttachTransform(this);
        components.Add(transform);
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        if (!isTemplate)
        {
            Runtime.Register(this);
        }
    }

    /// <summary>A new object in the world, optionally as a child (local position zero).</summary>
    public static GameObject Create(string name, Transform? parent = null) => new(name, parent, false);

    /// <summary>A new template object; children created under it are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public bool activeSelf => selfActive;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed || isTemplate)
            {
                return false;
            }
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.selfActive)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>False once the object has been destroyed (at the end of the frame of its Destroy).</summary>
    public bool IsAlive => !destroyed;

    public bool IsTemplate => isTemplate;

    public static bool Exists(GameObject? obj) => obj is { destroyed: false };

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed)
        {
            return;
        }
        var wasActive = activeInHierarchy;
        selfActive = value;
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive)
        {
            Runtime.OnHierarchyActiveChanged(this, nowActive);
        }
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Attaches a component made by its own constructor, so it can take what it needs there. One that is already
    /// on an object is left where it is, with a log line.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.isAttached)
        {
            Log.Error($"{component.GetType().Name} is already on {component.gameObject.name}; it was not added to {name}.");
            return component;
        }
        AddComponentInstance(component);
        return component;
    }

    /// <summary>Changes whenever a component joins or leaves, so a cached lookup knows when to look again.</summary>
    internal int componentsVersion;

    internal void AddComponentInstance(Component component)
    {
        component.Attach(this);
        components.Add(component);
        componentsVersion++;
        if (!isTemplate)
        {
            component.OnJoinedWorld();
            Runtime.OnComponentAdded(component);
        }
    }

    internal void RemoveComponentInstance(Component component)
    {
        components.Remove(component);
        componentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!includeInactive && !child.selfActive)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !selfActive)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.transform.position, template.transform.rotation, null);

    public static GameObject Instantiate(GameObject template, Transform? parent)
    {
        var copy = Cloner.Clone(template, parent, null, null);
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation,
        Transform? parent = null) => Cloner.Clone(template, parent, position, rotation);

    /// <summary>Marks the object (and its children) for removal at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is null || target.destroyed || target.destroyQueued)
        {
            return;
        }
        Runtime.QueueDestroy(target);
    }

    public static void DontDestroyOnLoad(GameObject target)
    {
        target.transform.SetParent(null, true);
        target.persistent = true;
    }

    internal bool SelfActiveRaw => selfActive;

    internal void SetSelfActiveRaw(bool value) => selfActive = value;

    public override string ToString() => name;
}
