using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using R3;

namespace KestLib.Analytics;

/// <summary>Logs each event of the bus and records it in the engine's custom-event analytics. Lives for the run.</summary>
public sealed class EngineAnalyticsBehaviour : Component
{
    [Inject]
    private readonly IAnalyticsManager _analyticsManager = null!;

    public void SendEvent(AnalyticsEvent ae)
    {
        // The container's type, never its entries, goes to the log.
        Engine.Log.Info("SendEvent " + ae.eventName + "  " + (ae.dict is null ? "" : ae.dict.GetType().ToString()));
        _ = Engine.Analytics.CustomEvent(ae.eventName, ae.dict);
    }

    protected override void OnCreate()
    {
        _analyticsManager.ObservableSendEvent.Subscribe(SendEvent);
        Engine.Scenes.MarkPersistent(Owner);
    }
}
