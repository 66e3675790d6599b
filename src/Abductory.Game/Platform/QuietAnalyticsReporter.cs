namespace Abductory.Game.Platform;

/// <summary>Drops every event: headless runs and tests that do not look at analytics.</summary>
public sealed class QuietAnalyticsReporter : IAnalyticsReporter
{
    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }

    public void Flush()
    {
    }
}
