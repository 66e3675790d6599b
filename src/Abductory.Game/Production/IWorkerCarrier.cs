using Abductory.Engine.Core;

namespace Abductory.Game.Production;

/// <summary>
/// What a conveyor needs of an assistant worker that collects its output: room left and a way to take an item.
/// The assistant workers are carriers of this kind; the conveyor's tests hand it a stand-in.
/// </summary>
public interface IWorkerCarrier
{
    int maxCapacity { get; }

    void SetToPointCarrierAfterConveyor(int id, GameObject go);
}
