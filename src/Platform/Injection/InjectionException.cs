namespace Orvo.Platform.Injection;

/// <summary>A binding is missing or cannot be satisfied; the message names the field and the service.</summary>
public sealed class InjectionException(string message, Exception? inner = null) : Exception(message, inner);
