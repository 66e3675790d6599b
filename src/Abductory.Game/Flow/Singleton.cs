namespace Abductory.Game;

/// <summary>Gives a component type one static Instance, registered when the component is created.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? _instance = null;

    public static T? Instance => _instance;

    /// <summary>Subclasses that need their own creation step call this base first.</summary>
    protected override void Awake()
    {
        Initialize();
    }

    public void Initialize()
    {
        // No lazy creation and no duplicate check: the last one created wins.
        _instance = GetComponent<T>();
    }
}
