using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>Turns the loading screen's progress ring so the player sees the game is working.</summary>
public class LoadingSpinner : Component
{
    public required Image ring;
    public float degreesPerSecond = 270f;

    protected override void Update() => ring.rotation = (ring.rotation + degreesPerSecond * Time.deltaTime) % 360f;
}
