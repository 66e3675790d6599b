// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Gives a component type one static Instance, registered when the component is created.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? _instance = null;

    public static T? Instance => _instance;

    public void Initialize()
    {
    }
}
