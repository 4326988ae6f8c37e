using System.Globalization;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// A local stand-in for the attribution SDK: instances per API key, each call logged (with the key masked) and
/// recorded in <see cref="Calls"/>; nothing is sent anywhere.
/// </summary>
public sealed class LocalAttributionSdk(Log log) : IAttributionSdk
{
    private readonly Dictionary<string, Instance> _instances = new(StringComparer.Ordinal);
    private readonly CallRecord _calls = new();

    /// <summary>Every call on every instance in order: "Connect", "SendEvent name", "SendEvent name value", "UpdateConversionValue 2", "OptIn", "OptOut".</summary>
    public IReadOnlyList<string> Calls => _calls.Calls;

    /// <summary>Instances handed out so far, one per distinct key.</summary>
    public int InstanceCount => _instances.Count;

    public IAttributionInstance GetInstance(string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        if (!_instances.TryGetValue(apiKey, out var instance))
        {
            _instances[apiKey] = instance = new Instance(this, AttributionSettings.Mask(apiKey));
        }

        return instance;
    }

    private void Record(string maskedKey, string call)
    {
        _calls.Add(call);
        log.Info($"attribution (local stand-in, nothing sent) [{maskedKey}]: {call}");
    }

    private sealed class Instance(LocalAttributionSdk sdk, string maskedKey) : IAttributionInstance
    {
        public bool IsOptedOut { get; private set; }

        public void Connect() => sdk.Record(maskedKey, "Connect");

        public void SendEvent(string eventName) => sdk.Record(maskedKey, "SendEvent " + eventName);

        public void SendEvent(string eventName, string eventValue) => sdk.Record(maskedKey, $"SendEvent {eventName} {eventValue}");

        public void UpdateConversionValue(int value) => sdk.Record(maskedKey, "UpdateConversionValue " + value.ToString(CultureInfo.InvariantCulture));

        public void OptIn()
        {
            IsOptedOut = false;
            sdk.Record(maskedKey, "OptIn");
        }

        public void OptOut()
        {
            IsOptedOut = true;
            sdk.Record(maskedKey, "OptOut");
        }
    }
}
