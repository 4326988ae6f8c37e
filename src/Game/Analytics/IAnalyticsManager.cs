using R3;

namespace KestLib.Analytics;

/// <summary>The analytics event bus between the event producer and the forwarder.</summary>
public interface IAnalyticsManager
{
    Observable<AnalyticsEvent> ObservableSendEvent { get; }

    void SendEvent(string name, Dictionary<string, object> dict);
}
