namespace Abductory.Game;

/// <summary>Gives a component type one Instance per world, registered when the component is created.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    public static T? Instance => EngineWorld.Current.Get<T>();

    /// <summary>Subclasses that need their own creation step call this base first.</summary>
    protected override void Awake()
    {
        Initialize();
    }

    public void Initialize()
    {
        // No lazy creation and no duplicate check: the last one created wins.
        EngineWorld.Current.Set(GetComponent<T>());
    }
}
