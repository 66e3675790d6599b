using Abductory.Engine.Core;

namespace Abductory.Game.Autoplay;

/// <summary>
/// Writes the autopilot's stick and pointer first thing in every frame, over what the host read. It holds the
/// run's autopilot, which outlives every scene.
/// </summary>
public sealed class AutopilotInput : FrameSystem
{
    public Autopilot? pilot;

    public override FramePhase Phase => FramePhase.Input;

    // Before the pointer routing reads the pointer.
    public override int Order => -100;

    public override void Tick(float deltaTime)
    {
        if (pilot is null || !Component.Exists(pilot))
        {
            return;
        }
        Input.gamepadStick = pilot.stick;
        switch (pilot.pressPhase)
        {
            case 1:
                Input.SetPointer(pilot.pressPoint, true);
                pilot.pressPhase = 2;
                break;
            case 2:
                Input.SetPointer(pilot.pressPoint, false);
                pilot.pressPhase = 0;
                break;
        }
    }
}
