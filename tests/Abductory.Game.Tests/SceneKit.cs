using Abductory.Engine.Core;
using Abductory.Game.Analytics;
using Abductory.Game.Autoplay;
using Abductory.Game.Platform;

namespace Abductory.Game.Tests;

/// <summary>The objects of the scene a test built, found the way a test looks at a scene: by type.</summary>
internal static class SceneKit
{
    /// <summary>The scene's component of this type (switched off or not), or null when the scene has none.</summary>
    public static T? Find<T>() where T : Component => Runtime.FindObjectOfType<T>(includeInactive: true);

    /// <summary>The scene's component of this type; the test fails when the scene has none.</summary>
    public static T The<T>() where T : Component =>
        Find<T>() ?? throw new Xunit.Sdk.XunitException($"The scene has no {typeof(T).Name}.");

    /// <summary>The run's autopilot, once switched on.</summary>
    public static Autopilot? Pilot => Runtime.TryGetSystem<AutopilotInput>()?.pilot;

    /// <summary>The run's analytics sender, once the loading scene (or the test) made it.</summary>
    public static AnalyticsEventSender? Analytics => GameServices.RunLong<AnalyticsEventSender>();
}
