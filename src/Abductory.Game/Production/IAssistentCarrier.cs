namespace Abductory.Game;

/// <summary>
/// What a conveyor needs of an assistant worker that collects its output: room left and a way to take an item.
/// The worker component implements it once it exists.
/// </summary>
public interface IAssistentCarrier
{
    int maxCapacity { get; }

    void SetToPointCarrierAfterConveyor(int id, GameObject go);
}
