namespace Abductory.Game;

/// <summary>
/// Where a hired worker receives its level until the workers themselves are in the level: it keeps the
/// capacity and walking speed it was handed.
/// </summary>
public sealed class HiredWorker : Component
{
    public int capacity;
    public float speed;

    public void SetUpgrade(int capacity, float speed)
    {
        this.capacity = capacity;
        this.speed = speed;
    }
}
