using Abductory.Engine.Core;

namespace Abductory.Game.Production;

/// <summary>What a pooled object remembers: the template it was copied from and whether it waits in the pool.</summary>
public interface IPooledObject
{
    GameObject? pooledFrom { get; set; }

    bool isParked { get; set; }
}

/// <summary>
/// Keeps copies of templates for reuse, one stack per template, so play builds no object trees. A copy handed
/// back is switched off and parked until the template's next use; a copy the pool did not make is destroyed.
/// The pool belongs to the loaded scene and forgets everything when the scene is replaced. What a kind of object
/// needs on the way in and out is left to the pool of that kind.
/// </summary>
public abstract class ScenePool<T> : FrameSystem where T : Component, IPooledObject
{
    private readonly Dictionary<GameObject, Stack<GameObject>> free = new();

    public override FramePhase Phase => FramePhase.Tweens;

    public override void Tick(float deltaTime)
    {
        // Nothing runs per frame; the pool only needs the scene's lifetime.
    }

    public override void OnSceneUnloading() => free.Clear();

    /// <summary>How many copies of the template wait for reuse.</summary>
    public int Parked(GameObject template) => free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Makes copies until that many of the template wait.</summary>
    public void Fill(GameObject template, int count)
    {
        for (var parked = Parked(template); parked < count; parked++)
        {
            Park(Make(template, Vector3.Zero, Quaternion.Identity, null));
        }
    }

    /// <summary>A live copy of the template, reused when one waits.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (!GameObject.Exists(reused))
                {
                    continue;
                }
                var item = reused.GetComponent<T>()!;
                Reuse(item, template, position, rotation, parent);
                item.isParked = false;
                Launched(item);
                reused.SetActive(true);
                return reused;
            }
        }
        return Make(template, position, rotation, parent);
    }

    /// <summary>Back to the pool when it came from one, destroyed otherwise; null and gone objects are ignored.</summary>
    public void Park(GameObject? go)
    {
        if (!GameObject.Exists(go))
        {
            return;
        }
        var item = go!.GetComponent<T>();
        var template = item?.pooledFrom;
        if (item is null || template is null || !GameObject.Exists(template))
        {
            // Gone from view at once, as a parked copy would be.
            go.SetActive(false);
            GameObject.Destroy(go);
            return;
        }
        if (item.isParked)
        {
            return;
        }
        Stopping(item);
        go.SetActive(false);
        Parked(item, template);
        item.isParked = true;
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            free[template] = stack;
        }
        stack.Push(go);
    }

    private GameObject Make(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = GameObject.Instantiate(template, position, rotation, parent);
        if (copy.GetComponent<T>() is { } item)
        {
            item.pooledFrom = template;
            item.isParked = false;
            Launched(item);
        }
        return copy;
    }

    /// <summary>Puts a parked copy where it is wanted, while it is still switched off.</summary>
    protected abstract void Reuse(T item, GameObject template, Vector3 position, Quaternion rotation, Transform? parent);

    /// <summary>A copy starts a life, new or reused, just before it shows.</summary>
    protected virtual void Launched(T item)
    {
    }

    /// <summary>A copy is about to be switched off and parked.</summary>
    protected virtual void Stopping(T item)
    {
    }

    /// <summary>A copy has been switched off and waits for the template's next use.</summary>
    protected virtual void Parked(T item, GameObject template)
    {
    }
}
