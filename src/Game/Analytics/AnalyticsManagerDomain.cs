using R3;

namespace KestLib.Analytics;

/// <summary>Publishes each event synchronously to the current subscribers, in subscription order; nothing is kept.</summary>
public sealed class AnalyticsManagerDomain : IAnalyticsManager, IDisposable
{
    private readonly Subject<AnalyticsEvent> analyticsEventSubject = new();

    public Observable<AnalyticsEvent> ObservableSendEvent => analyticsEventSubject;

    public void SendEvent(string name, Dictionary<string, object> dict) => analyticsEventSubject.OnNext(new AnalyticsEvent(name, dict));

    public void Dispose() => analyticsEventSubject.Dispose();
}
