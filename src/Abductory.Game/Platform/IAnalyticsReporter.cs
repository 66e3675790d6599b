namespace Abductory.Game.Platform;

/// <summary>The analytics service client: the game reports events and never observes a failure.</summary>
public interface IAnalyticsReporter
{
    /// <summary>
    /// Reports one event. Values are boxed 32-bit integers or texts, in the order given; the reporter copies
    /// what it keeps, so the caller may reuse the list.
    /// </summary>
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();
}
