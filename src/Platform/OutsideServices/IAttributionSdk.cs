namespace Orvo.Platform.OutsideServices;

/// <summary>The outside attribution service's SDK: one instance per API key.</summary>
public interface IAttributionSdk
{
    /// <summary>The instance for <paramref name="apiKey"/>; the same object on every call with the same key.</summary>
    IAttributionInstance GetInstance(string apiKey);
}
