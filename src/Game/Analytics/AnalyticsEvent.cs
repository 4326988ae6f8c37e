namespace KestLib.Analytics;

/// <summary>One gameplay event on the bus: its name and its parameters (ints and strings).</summary>
public struct AnalyticsEvent
{
    public string eventName;
    public Dictionary<string, object> dict;

    public AnalyticsEvent(string eventName, Dictionary<string, object> dict)
    {
        this.eventName = eventName;
        this.dict = dict;
    }
}
