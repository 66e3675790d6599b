// Placeholders until the engine module lands; delete when it does.
namespace Abductory.Engine;

public class NavAgent : Component
{
    public Vector3 destination;
    public float speed;
    public bool isStopped;
    public bool reachedEnd;

    public void SetDestination(Vector3 target) => destination = target;
}
