namespace Abductory.Engine.Animation;

/// <summary>Implemented by components that want the timed events of their object's animation player.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}
