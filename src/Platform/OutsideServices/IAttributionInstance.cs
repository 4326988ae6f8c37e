namespace Orvo.Platform.OutsideServices;

/// <summary>The attribution SDK's instance for one API key.</summary>
public interface IAttributionInstance
{
    bool IsOptedOut { get; }

    /// <summary>Connects the SDK (the form without a deferred deep link).</summary>
    void Connect();

    void SendEvent(string eventName);

    void SendEvent(string eventName, string eventValue);

    /// <summary>Passes the ad-network conversion value, 0 to 63.</summary>
    void UpdateConversionValue(int value);

    void OptIn();

    void OptOut();
}
